namespace Vantoro.Game.run;

/// <summary>The run score shared by the run's components.</summary>
public partial class scoreDisplayer
{
    public static float score;
}
