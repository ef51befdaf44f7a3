using Vantoro.Engine;

namespace Vantoro.Game.run;

/// <summary>Holds the three combo-kind pictures for a material of its own.</summary>
[LogName("powerDisplayer")]
public class PowerDisplayer : Component
{
    public string? bird;
    public string? shuriken;
    public string? squirrel;
    public Material? thisMat;

    /// <summary>0 bee, 1 ninja, 2 squirrel; any other id changes nothing.</summary>
    public void setTextureBasedOnID(int id)
    {
        if (thisMat == null) return;
        switch (id)
        {
            case 0: thisMat.MainTexture = bird; break;
            case 1: thisMat.MainTexture = shuriken; break;
            case 2: thisMat.MainTexture = squirrel; break;
        }
    }
}
