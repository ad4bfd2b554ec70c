
namespace Orchard.Tests.Levels;

/// <summary>Every field of a record in one comparable value, so a lost field shows in the assert message.</summary>
internal static class MapFields
{
    public static string Of(Map m) =>
        $"L{m.Level} T{m.TargetScore} t{m.LimitTime:R} F[{string.Join(",", m.Fruits)}] z{m.Freeze} " +
        $"p{m.Power1}/{m.Power2}/{m.Power3} s{m.Stars} locked={m.Locked} win={m.Win} h{m.HightScore}";

    public static string[] Of(IEnumerable<Map> maps) => maps.Select(Of).ToArray();
}
