using System.Globalization;
using System.Numerics;
using System.Text;
using Vantoro.Engine;
using Vantoro.Game.Core;
using Vantoro.Game.Run;

namespace Vantoro.Game.Replays;

/// <summary>
/// The state of a run as a checkpoint sees it: the shared run values, the clock, the generator, the
/// hero and every object of the scene (objects kept across scene loads belong to the menus and the
/// services, which a replay doesn't reproduce).
/// </summary>
public static class RunState
{
    public static ulong Hash(World w) => Fnv(Describe(w));

    /// <summary>One line per part of the state; a mismatch can be found by comparing two of these.</summary>
    public static string Describe(World w)
    {
        var sb = new StringBuilder(4096);
        sb.Append("score ").Append(X(w.Run.score))
          .Append(" health ").Append(w.Run.health)
          .Append(" stop ").Append(w.Run.isStopGame ? 1 : 0)
          .Append(" speed ").Append(X(w.Run.scrollingSpeed))
          .Append(" shield ").Append(w.Run.transitionState).Append('\n');
        sb.Append("time ").Append(X(w.Time.GameSeconds)).Append(" frame ").Append(w.Time.FrameCount)
          .Append(" scale ").Append(X(w.Time.TimeScale)).Append(" draws ").Append(w.Random.Draws).Append('\n');
        if (w.Slots.Hero is { } p && Component.IsLiveIn(p, w))
        {
            sb.Append("hero ").Append(X(p.Transform.Position)).Append(' ').Append(X(p.Transform.LocalScale))
              .Append(" left ").Append(p.isLeft ? 1 : 0).Append(" coin ").Append(p.coin).Append(" hearts ").Append(p.numberHeart)
              .Append(" power ").Append(p.powerCount).Append(" shielded ").Append(p.isShield ? 1 : 0).Append('\n');
        }
        foreach (var o in w.Objects)
        {
            if (o.IsDestroyed || RootOf(o).Survives) continue;
            sb.Append(o.Name).Append(o.ActiveSelf ? " + " : " - ").Append(X(o.Transform.Position)).Append('\n');
        }
        return sb.ToString();
    }

    private static SceneObject RootOf(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.SceneObject;
    }

    private static string X(float v) => BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture);
    private static string X(double v) => BitConverter.DoubleToInt64Bits(v).ToString("x16", CultureInfo.InvariantCulture);
    private static string X(Vector3 v) => X(v.X) + "," + X(v.Y) + "," + X(v.Z);

    /// <summary>64-bit FNV-1a over the text's UTF-8 bytes.</summary>
    public static ulong Fnv(string s) => Vantoro.Engine.Data.Fnv1a.Hash64(s);
}
