namespace Orchard.Game.Audio.Synth;

/// <summary>
/// Small mono room: parallel damped feedback combs into series all-passes (the classic
/// Schroeder layout). Cheap enough to run over a whole music loop.
/// </summary>
internal sealed class Reverb : ISampleProcessor
{
    // Mutually prime lengths in samples, so the echoes do not pile up into a pitch.
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];

    private readonly float[][] _combs = CombLengths.Select(n => new float[n]).ToArray();
    private readonly float[] _combLow = new float[CombLengths.Length];
    private readonly int[] _combAt = new int[CombLengths.Length];
    private readonly float[][] _allPasses = AllPassLengths.Select(n => new float[n]).ToArray();
    private readonly int[] _allPassAt = new int[AllPassLengths.Length];
    private readonly float _feedback;
    private readonly float _damping;

    /// <param name="size">0 (small room) to 1 (hall): how long the tail rings.</param>
    /// <param name="damping">0 (bright) to 1 (dull): how fast the highs die away.</param>
    public Reverb(double size, double damping)
    {
        _feedback = (float)(0.7 + 0.28 * size);
        _damping = (float)damping;
    }

    /// <summary>Wet output only.</summary>
    public float Process(float x)
    {
        float input = x * 0.05f;
        float sum = 0f;
        for (int c = 0; c < _combs.Length; c++)
        {
            float[] line = _combs[c];
            int at = _combAt[c];
            float delayed = line[at];
            _combLow[c] = delayed + _damping * (_combLow[c] - delayed);
            line[at] = input + _combLow[c] * _feedback;
            _combAt[c] = at + 1 == line.Length ? 0 : at + 1;
            sum += delayed;
        }

        for (int a = 0; a < _allPasses.Length; a++)
        {
            float[] line = _allPasses[a];
            int at = _allPassAt[a];
            float delayed = line[at];
            line[at] = sum + delayed * 0.5f;
            sum = delayed - sum;
            _allPassAt[a] = at + 1 == line.Length ? 0 : at + 1;
        }

        return sum;
    }

    /// <summary>Adds this room's echo of <paramref name="x"/> at <paramref name="wet"/> into <paramref name="x"/>; the buffer must already hold room for the tail.</summary>
    public static void AddTo(float[] x, float wet, double size = 0.5, double damping = 0.4)
    {
        var room = new Reverb(size, damping);
        float[] echo = (float[])x.Clone();
        Signal.Apply(echo, ref room);
        Signal.Add(x, echo, 0, wet);
    }
}
