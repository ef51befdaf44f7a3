using Vantoro.Engine;

namespace Vantoro.Game.run;

/// <summary>Interim: the ad and games-service calls of the end of a run, until those layers are merged.</summary>
internal static class RunEndServices
{
    public static void ShowInterstitial(World w) { }
    public static void ReportFirstDie(World w) { }
}
