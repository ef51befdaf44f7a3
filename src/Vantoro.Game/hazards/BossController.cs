using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.content;
using Vantoro.Game.run;

namespace Vantoro.Game.hazards;

/// <summary>A boss: turns toward the hero, fires at a fixed cadence, and drains its own hit points frame by frame.</summary>
public sealed class BossController : Component, IBoss
{
    public static readonly Vector3 HpUiMirrored = new(-1, 1, 1);

    public int indexBoss = 1;
    /// <summary>How it turns toward the hero (from its row).</summary>
    public BossFacing facing = BossFacing.Mirrored;
    private float timeShoot;
    public float startTimeShoot;
    private SceneObject? player;
    private float maxHp = 100f;
    private float currentHp = 100f;
    public float timeSubHp = 0.04f;
    public Template? projectile;
    public UiImage? hpBar;
    public Transform? hpUI;

    public float CurrentHp => currentHp;
    public float MaxHp => maxHp;
    public float TimeShoot => timeShoot;

    /// <summary>Full hit points again, for a boss let in once more in the same run.</summary>
    public void RestoreHitPoints()
    {
        currentHp = maxHp;
        if (hpBar != null) hpBar.FillAmount = 1f;
    }

    protected override void OnBeforeFirstFrame()
    {
        player = World.FindWithTag("Player");
        timeShoot = startTimeShoot;
    }

    protected override void OnFrame()
    {
        // The drain is counted per frame, not per second, but only frames in which the run moves:
        // a paused game (time standing still) must not wear the boss down while the hero is safe.
        if (Time.DeltaTime > 0f) currentHp -= timeSubHp;
        if (hpBar != null) hpBar.FillAmount = currentHp / maxHp;
        if (currentHp <= 0) SceneObject.SetActive(false);

        var heroOnLeft = HeroOnLeft();
        if (heroOnLeft is { } left)
        {
            Facing.Apply(Transform, facing, left);
            if (hpUI != null) hpUI.LocalScale = left ? HpUiMirrored : Vector3.One;
        }

        if (timeShoot > 0) timeShoot -= Time.DeltaTime;
        else
        {
            if (projectile != null) Instantiate(projectile, Transform.Position, Quaternion.Identity);
            timeShoot = startTimeShoot;
        }
    }

    private bool? HeroOnLeft() => SceneObject.IsAlive(player) && player!.GetComponent<run.Player>() is { } hero ? hero.isLeft : null;
}
