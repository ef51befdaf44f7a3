namespace Vantoro.Game.run;

/// <summary>The hero's shared state, as the run's other components read it.</summary>
public partial class player
{
    public static player? instance;
    public static int health = 1;
    public static bool isStopGame;
}
