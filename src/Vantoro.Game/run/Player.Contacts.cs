using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.hazards;
using Vantoro.Game.shell;
using Vantoro.Game.core;
using Vantoro.Game.sound;

namespace Vantoro.Game.run;

// What happens when the hero touches something: pick-ups, enemies, kill effects and the combo.
public partial class Player
{
    /// <summary>The magnet lasts this long.</summary>
    public const float MagnetSeconds = 4f;
    /// <summary>Kill effects are removed after this long.</summary>
    public const float EffectSeconds = 1f;

    protected override void OnContactBegan(Collider other) => HandleContact(other.SceneObject);

    /// <summary>The contact handler: classifies the other object by name and tag and applies its effect.</summary>
    public void HandleContact(SceneObject c)
    {
        var n = c.Name;
        var t = c.Tag;
        if (n.Contains("shield"))
        {
            Destroy(c);
            isShield = true;
            if (shiledRender != null) shiledRender.Enabled = true;
            World.Run.transitionState = 1;
            shieldAudio?.Play();
        }
        else if (t.Contains("enemy"))
        {
            // Every enemy touched dies, whatever follows.
            Destroy(c);
            createEffectBasedOnEnemyName(n, c.Transform.Position);
            if (HitsAreHarmless) return;
            var hit = myAnimation == null || !myAnimation.IsPlaying || n.Contains("Climbing") || n.Contains("tree");
            if (hit) TakeHit();
        }

        if (t.Contains("coin"))
        {
            World.Slots.AudioManager?.GetCoin();
            coin += 1;
            Destroy(c);
        }
        if (t.Contains("magnet"))
        {
            if (_magnetActive)
            {
                Log.Write("Da Co Magnet");
                coin += 1;
            }
            else
            {
                shieldAudio?.Play();
                MagnetIcon?.SetActive(true);
                _magnetActive = true;
                Invoke(nameof(TimeMagnet_Off), MagnetSeconds);
            }
            Destroy(c);
        }
        if (t.Contains("heart") && health > 0)
        {
            shieldAudio?.Play();
            if (numberHeart == 2)
            {
                coin += 1;
                Log.Write("Full Heart");
            }
            else
            {
                var old = numberHeart;
                numberHeart += 1;
                if (old == 1) listHearts[2]?.SetActive(true);
                else if (old == 0) listHearts[1]?.SetActive(true);
                Log.Write($"Heart {numberHeart}");
            }
            Destroy(c);
            _showHeartPrefab = false;
        }
        Log.Write($"triggered with {n}");
        Log.Write($"Heart {numberHeart}");
    }

    /// <summary>The power move and the grace period after it: whatever the hero touches dies without harm.</summary>
    public bool HitsAreHarmless => PowerMoveRunning || isForeverDie;

    /// <summary>The one rule of a hit the hero takes: it costs the shield, else a heart, else the hero's life.</summary>
    public void TakeHit()
    {
        if (isShield)
        {
            if (ShieldHolds) return;
            if (shiledRender != null) shiledRender.Enabled = false;
            isShield = false;
            World.Run.transitionState = 0;
        }
        else if (numberHeart >= 1)
        {
            numberHeart -= 1;
            ShowHeartIcons();
        }
        else playerDie();
    }

    /// <summary>Icon 0 while alive, icon k while at least k extra lives are left.</summary>
    private void ShowHeartIcons()
    {
        listHearts[0]?.SetActive(true);
        listHearts[1]?.SetActive(numberHeart >= 1);
        listHearts[2]?.SetActive(numberHeart >= 2);
    }

    /// <summary>Kill sounds, effect and combo step for one destroyed enemy.</summary>
    public void createEffectBasedOnEnemyName(string objName, Vector3 effectPosition)
    {
        if (objName.Contains("tree"))
        {
            World.Slots.AudioManager?.CharacterHit();
            CreateEffect(0, effectPosition);
        }
        else if (objName.Contains("bee"))
        {
            slashAudio?.Play();
            beeKillAudio?.Play();
            if (ComboCounts) ComboStep(ref isBird, 0);
            CreateEffect(1, effectPosition);
        }
        else if (objName.Contains("squaril"))
        {
            slashAudio?.Play();
            sqKillAudio?.Play();
            if (ComboCounts) ComboStep(ref isSquirrel, 2);
            CreateEffect(1, effectPosition);
        }
        else if (objName.Contains("ninjaShuriken"))
        {
            slashAudio?.Play();
            if (ComboCounts) ComboStep(ref isShuriken, 1);
            CreateEffect(2, thisTransform?.Position ?? Transform.Position);
        }

        if (PowerMoveRunning) StartPowerMove();
    }

    /// <summary>
    /// A kill counts for the combo unless the power move already runs, or the hero is dead: a dead
    /// hero falling through a bee would otherwise start the power move (double speed, its clip over
    /// the fall) on the end-of-run screen.
    /// </summary>
    private bool ComboCounts => !PowerMoveRunning && health > 0;

    /// <summary>A second kill of the kind of the previous combo kill completes the chain.</summary>
    private void ComboStep(ref bool flag, int indicatorId)
    {
        powerCount = flag ? PowerMoveCount : 0;
        setTextureBasedOnID(indicatorId);
        showPowerRenders(powerCount);
        // Only this kind stays marked: a kill of another kind starts a new chain.
        isBird = isShuriken = isSquirrel = false;
        flag = true;
    }

    private void CreateEffect(int index, Vector3 at)
    {
        if (index >= particleEfects.Length || particleEfects[index] is not { } template) return;
        var fx = Instantiate(template, at, Quaternion.Identity);
        Destroy(fx, EffectSeconds);
    }

    /// <summary>Ends the coin magnet.</summary>
    public void TimeMagnet_Off()
    {
        MagnetIcon?.SetActive(false);
        _magnetActive = false;
    }
}
