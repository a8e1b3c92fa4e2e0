using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A placed bomb: shows its range, burns its fuse on game time, then blasts blocks and pickups around it.</summary>
public sealed class Bomb : Component
{
    const float SHAKE_TIME = 0.2f;
    const float SHAKE_DEGREES = 2f;
    const float RANGE_SCALE = 1.9f;

    public Transform? rangeImage;
    public float timeSinceStarted;
    public WeaponInfo? weaponInfo;
    public bool isLive;
    public float actualRange;
    public ParticleEffect? particle;

    readonly List<Collider2D> hits = new();
    SpriteRenderer? rangeRenderer;
    Color rangeColor;

    protected override void OnCreate()
    {
        weaponInfo = GetComponent<WeaponInfo>();
    }

    protected override void OnStart()
    {
        isLive = true;
        timeSinceStarted = GameTime.Time;
        float range = weaponInfo?.Range ?? 0f;
        actualRange = range * Wall.Instance.GetBlockSize();
        if (rangeImage != null)
        {
            rangeImage.LocalScale = new Vector3(range * RANGE_SCALE, range * RANGE_SCALE, 0f);
            rangeRenderer = rangeImage.SceneObject.GetComponent<SpriteRenderer>();
            if (rangeRenderer != null)
            {
                rangeColor = rangeRenderer.Color;
                // Drawn so that the range's scale shows the blast's own circle, whatever block width this screen has.
                float picture = 2f * Wall.Instance.GetBlockSize() / RANGE_SCALE;
                rangeRenderer.Size = new Vector2(picture, picture);
            }
        }
    }

    public void Revive()
    {
        timeSinceStarted = GameTime.Time;
        isLive = true;
        SceneObject.SetActive(true);
    }

    public void UpdateWeaponInfo(WeaponInfo wp) => weaponInfo = wp;

    protected override void OnUpdate()
    {
        if (!isLive || weaponInfo == null)
        {
            return;
        }
        float burnt = GameTime.Time - timeSinceStarted;
        if (burnt >= weaponInfo.Lifetime)
        {
            Explosion();
            return;
        }
        if (rangeRenderer != null)
        {
            // The range breathes faster as the fuse runs down.
            float share = weaponInfo.Lifetime > 0f ? burnt / weaponInfo.Lifetime : 1f;
            float pulse = 0.75f + 0.25f * MathF.Sin(burnt * (8f + 16f * share));
            rangeRenderer.Color = rangeColor.WithAlpha(rangeColor.A * pulse);
        }
    }

    public void Explosion()
    {
        isLive = false;
        var info = weaponInfo!;
        var wall = Wall.Instance;
        var pos = Transform.Position;
        var center = new Vector2(pos.X, pos.Y);
        particle = wall.GetOrCreateBombExplosionEffect(center);
        if (particle != null)
        {
            float s = info.Range * 0.6f;
            particle.Transform.LocalScale = new Vector3(s, s, s);
            float c = info.Range * 0.5f;
            var children = particle.Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                children[i].LocalScale = new Vector3(c, c, c);
            }
            if (!GameSession.Instance.PlayerData.MuteSound)
            {
                particle.GetComponent<AudioSource>()?.Play();
            }
        }

        hits.Clear();
        Physics2D.OverlapCircle(center, actualRange, hits);
        float ring = actualRange / 3f;
        for (int i = 0; i < hits.Count; i++)
        {
            var obj = hits[i].SceneObject;
            if (obj.IsDestroying || obj.IsDestroyed)
            {
                continue;
            }
            if (obj.Tag == Const.COIN_TAG)
            {
                obj.GetComponent<Coin>()?.CaptureCoin();
            }
            else if (obj.Tag == Const.BLOCK_TAG)
            {
                var p = obj.Transform.Position;
                float d = Vector2.Distance(new Vector2(p.X, p.Y), center);
                int damage;
                if (d >= 2f * ring)
                {
                    damage = (int)MathF.Floor(info.DamageRatioAt3rdBound * info.Damage);
                }
                else if (d >= ring)
                {
                    damage = (int)MathF.Floor(info.DamageRatioAt2ndBound * info.Damage);
                }
                else
                {
                    damage = info.Damage;
                }
                obj.GetComponent<Block>()?.AddDamageToBlock(damage);
            }
            else if (obj.Tag == Const.WEAPON_TAG)
            {
                obj.GetComponent<Damage>()?.Capture();
            }
        }
        hits.Clear();
        ShakeCamera();
        SceneObject.SetActive(false);
    }

    /// <summary>Rocks the camera by 2 degrees and back over 0.2 s. A flat 2D view shows nothing of a turn about the
    /// horizontal axis, so the swing is about the axis the view does show: the screen's own. Each blast's turn is
    /// added by steps and ends at zero, so overlapping blasts leave the camera where it was.</summary>
    static void ShakeCamera()
    {
        var cam = Camera.Main;
        if (cam == null || Replays.ReduceMotion)
        {
            return;
        }
        Tweens.RotateAround(cam.Transform, Vector3.UnitZ, SHAKE_DEGREES, SHAKE_TIME).SetEase(Ease.Shake);
    }
}
