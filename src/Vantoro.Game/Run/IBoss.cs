namespace Vantoro.Game.Run;

/// <summary>A boss the hero's run lets in after its warning.</summary>
public interface IBoss
{
    /// <summary>Fills the boss's hit points again as it enters (one met earlier drained them then).</summary>
    void RestoreHitPoints();
}
