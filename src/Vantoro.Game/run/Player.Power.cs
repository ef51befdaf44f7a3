using System.Numerics;
using System.Collections;
using Vantoro.Engine;
using Vantoro.Game.hazards;
using Vantoro.Game.core;

namespace Vantoro.Game.run;

// The power move (two kills of one kind in a row) and the power indicator it drives.
public partial class Player
{
    public const float PowerTimeScale = 2f;
    /// <summary>The hero is mirrored this often (game seconds) during the power move.</summary>
    public const float PowerFlipSeconds = 2f;
    /// <summary>After the power move the hero cannot be hurt for this long.</summary>
    public const float GraceSeconds = 1f;

    private void StartPowerMove()
    {
        // A kill during a running power move repeats the start: the same clip goes on (it is not
        // rewound, so a chain of kills doesn't stretch the move: the clip's length is its length)
        // and the time scale is 2 again.
        if (isBird) PlayPowerClip(PowerAnimation1);
        if (isSquirrel) PlayPowerClip(PowerAnimation2);
        if (isShuriken) PlayPowerClip(PowerAnimation3);
        Time.TimeScale = PowerTimeScale;
        if (isShield) World.Run.transitionState = 2;
    }

    private void PlayPowerClip(string clip)
    {
        if (playerAnimations == null || playerAnimations.IsPlayingClip(clip)) return;
        playerAnimations.Play(clip);
    }

    /// <summary>Every frame of the power move.</summary>
    private void PowerFrame()
    {
        if (grayEffect != null) grayEffect.Enabled = true;
        if (powerAudio != null) powerAudio.Volume = 1;

        var now = Time.SinceSceneLoad;
        if (now - powerScaleTime > PowerFlipSeconds)
        {
            thisTransform!.LocalScale = new Vector3(inverse * XScale, YScale, ZScale);
            inverse = -inverse;
            powerScaleTime = now;
        }

        if (isBird) ShowFrame(powerAnimationTextures1);
        else if (isSquirrel) ShowFrame(powerAnimationTextures2);
        else if (isShuriken) ShowFrame(powerAnimationTextures3);

        if (myAnimation != null && !myAnimation.IsPlaying)
        {
            Time.TimeScale = 1;
            isForeverDie = true;
            powerCount = 0;
            StartRoutine(waitForeverDie());
            showPowerRenders(3);
            thisTransform!.LocalScale = new Vector3(-XScale, YScale, ZScale);
            isLeft = false;
            if (isShield) World.Run.transitionState = 1;
            isBird = isShuriken = isSquirrel = false;
        }
        runAudio?.Stop();
    }

    /// <summary>The grace period after the power move: enemies touched die without harm.</summary>
    public IEnumerator waitForeverDie()
    {
        yield return Wait.Seconds(GraceSeconds);
        isForeverDie = false;
    }

    /// <summary>Hides the indicator when the hero starts, unless the scene starts in a power move.</summary>
    public void switchOffPowerRenderes()
    {
        if (PowerMoveRunning) return;
        foreach (var r in powerRenderers) if (r != null) r.Enabled = false;
        powerCount = -1;
    }

    /// <summary>0: one icon; 1: two; 2: all three; 3: none. Any other id changes nothing.</summary>
    public void showPowerRenders(int id)
    {
        if (id < 0 || id > 3) return;
        var shown = id switch { 0 => 1, 1 => 2, 2 => 3, _ => 0 };
        for (var i = 0; i < powerRenderers.Length && i < 3; i++)
            if (powerRenderers[i] is { } r) r.Enabled = i < shown;
    }

    /// <summary>Picture and background tint of a combo kind: 0 bee, 1 ninja, 2 squirrel.</summary>
    public void setTextureBasedOnID(int id)
    {
        string? picture;
        int tint;
        switch (id)
        {
            case 0: picture = bird; tint = 0; break;
            case 1: picture = shuriken; tint = 2; break;
            case 2: picture = squirrel; tint = 2; break;
            default: return;
        }
        if (powerMat != null) powerMat.MainTexture = picture;
        if (powerUIbackGroundMaterial != null && tint < powerColor.Length)
            powerUIbackGroundMaterial.SetColor(Material.TintColor, powerColor[tint]);
    }
}
