namespace Korvan.App;

/// <summary>The continuation of an ad request: called exactly once, when the game may go on.</summary>
public delegate void AdsDelegate();
