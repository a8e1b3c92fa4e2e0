using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The play screen's weapon objects: the attack controller with one template per catalogue weapon, the trails,
/// the bomb blast effect, and the turntable with its two switch buttons and refill rings on the bottom bar.</summary>
public static class WeaponSceneBuilder
{
    // World sizes: the field is about 10.8 units wide and a block 1.8 across.
    const float SHURIKEN_RADIUS = 0.3f;
    const float SHURIKEN_PICTURE = 0.72f;
    static readonly Vector2 KunaiCollider = new(0.25f, 0.9f);
    const float KUNAI_PICTURE = 0.95f;
    const float BOMB_PICTURE = 0.95f;
    // The range picture at the usual block width of 1.54; each bomb fits it to the field's own block width.
    const float RANGE_PICTURE = 2f * 1.54f / 1.9f;
    const int PROJECTILE_ORDER = 40;
    const float SPIN = 180f;
    // Canvas units (1/100 world unit): the bottom bar leaves about 3.3 units between the field and the screen's edge.
    const float TURNTABLE_SIZE = 300f;
    // Templates wait out of sight.
    static readonly Vector3 Parking = new(0f, -100f, 1f);

    static readonly Color[] LevelColors =
    {
        Color.FromHex("#9BE7FF"), Color.FromHex("#7CFFB2"), Color.FromHex("#FFE066"), Color.FromHex("#E58CFF"),
        Color.FromHex("#FF9F59"), Color.FromHex("#FF6F91"), Color.FromHex("#6FD3FF"), Color.FromHex("#B7FF5C"),
        Color.FromHex("#FF5A4E"),
    };

    public static void Build()
    {
        var list = GameSession.Instance.WeaponDataList.listWeaponData;

        var attackObject = new SceneObject("Attack");
        var attack = attackObject.AddComponent<Attack>();
        var manager = attackObject.AddComponent<WeaponManager>();
        attack.bottomWall = SceneObject.Find("Bottom Wall");
        attack.topWall = SceneObject.Find("Top Wall");

        var shurikenTrails = new SceneObject?[LevelColors.Length];
        var kunaiTrails = new SceneObject?[LevelColors.Length];
        var templates = new SceneObject[list.Count];
        for (int k = 0; k < list.Count; k++)
        {
            var data = list[k];
            var kind = WeaponInfo.KindOfId(data.id);
            int level = Math.Clamp((data.id - 1) / 8, 0, LevelColors.Length - 1);
            var color = LevelColors[level];
            var picture = BuiltInAssets.LoadSprite("weapons/" + (string.IsNullOrEmpty(data.imageSource) ? "weapon_" + data.id : data.imageSource));
            switch (kind)
            {
                case WeaponInfo.Type.Shuriken:
                case WeaponInfo.Type.Triple_Shuriken:
                    templates[k] = MakeShuriken(data, kind, picture, shurikenTrails[level] ??= MakeTrail("Shuriken Trail", color, 0.34f, 0.2f));
                    break;
                case WeaponInfo.Type.Kunai:
                case WeaponInfo.Type.Triple_Kunai:
                    templates[k] = MakeKunai(data, kind, picture, kunaiTrails[level] ??= MakeTrail("Kunai Trail", color, 0.22f, 0.16f));
                    break;
                default:
                    templates[k] = MakeBomb(data, picture);
                    break;
            }
        }
        manager.listWeapon = templates;

        var wall = SceneObject.FindObjectOfType<Wall>(true);
        if (wall != null)
        {
            // The field may bring a blast of its own; either way it sounds.
            wall.bombExplosionEffect ??= MakeExplosion();
            if (wall.bombExplosionEffect.GetComponent<AudioSource>() == null)
            {
                var audio = wall.bombExplosionEffect.AddComponent<AudioSource>();
                audio.Clip = BuiltInAssets.LoadClip("sounds/explosion");
                audio.Volume = 0.7f;
            }
        }

        BuildTurntable(attack);
    }

    static SceneObject Template(string name)
    {
        var o = new SceneObject(name);
        // Inactive before any part is added, so no template ever runs a step of its own.
        o.SetActive(false);
        o.Transform.Position = Parking;
        return o;
    }

    /// <summary>A thrown weapon's template: its picture and a fast moving body.</summary>
    static SceneObject Projectile(string name, Sprite? picture, float size)
    {
        var o = Template(name);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = picture;
        sr.Size = new Vector2(size, size);
        sr.SortingOrder = PROJECTILE_ORDER;
        var body = o.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Dynamic;
        body.IsBullet = true;
        body.FreezeRotation = true;
        return o;
    }

    static SceneObject MakeShuriken(WeaponData data, WeaponInfo.Type kind, Sprite? picture, SceneObject trail)
    {
        var o = Projectile("Shuriken " + data.id, picture, SHURIKEN_PICTURE);
        var col = o.AddComponent<CircleCollider2D>();
        col.Radius = SHURIKEN_RADIUS;
        col.Bounciness = 1f;
        col.Friction = 0f;
        o.AddComponent<WeaponInfo>().weaponType = kind;
        o.AddComponent<Shuriken>().trailVFX = trail;
        o.AddComponent<Spinner>().speedOfSpin = SPIN;
        return o;
    }

    static SceneObject MakeKunai(WeaponData data, WeaponInfo.Type kind, Sprite? picture, SceneObject trail)
    {
        var o = Projectile("Kunai " + data.id, picture, KUNAI_PICTURE);
        var col = o.AddComponent<BoxCollider2D>();
        col.Size = KunaiCollider;
        col.IsTrigger = true;
        o.AddComponent<WeaponInfo>().weaponType = kind;
        o.AddComponent<Kunai>().trailVFX = trail;
        return o;
    }

    static SceneObject MakeBomb(WeaponData data, Sprite? picture)
    {
        var o = Template("Bomb " + data.id);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = picture;
        sr.Size = new Vector2(BOMB_PICTURE, BOMB_PICTURE);
        sr.SortingOrder = PROJECTILE_ORDER + 1;
        var range = new SceneObject("Range", o.Transform);
        var rr = range.AddComponent<SpriteRenderer>();
        rr.Sprite = BuiltInAssets.LoadSprite("sprites/range_circle");
        rr.Size = new Vector2(RANGE_PICTURE, RANGE_PICTURE);
        rr.Color = new Color(1f, 0.45f, 0.2f, 0.45f);
        rr.SortingOrder = PROJECTILE_ORDER - 1;
        o.AddComponent<WeaponInfo>().weaponType = WeaponInfo.Type.Bomb;
        o.AddComponent<Bomb>().rangeImage = range.Transform;
        return o;
    }

    static SceneObject MakeTrail(string name, Color color, float width, float time)
    {
        var o = Template(name);
        var trail = o.AddComponent<TrailRenderer>();
        trail.Sprite = BuiltInAssets.LoadSprite("sprites/trail");
        trail.Time = time;
        trail.StartWidth = width;
        trail.EndWidth = 0f;
        trail.StartColor = color.WithAlpha(0.85f);
        trail.EndColor = color.WithAlpha(0f);
        trail.SortingOrder = PROJECTILE_ORDER - 2;
        var sparks = o.AddComponent<ParticleEffect>();
        sparks.Sprite = BuiltInAssets.LoadSprite("sprites/particle_spark");
        sparks.PlayOnEnable = false;
        sparks.Loop = true;
        sparks.Duration = 1f;
        sparks.BurstCount = 0;
        sparks.EmissionRate = 24f;
        sparks.LifetimeMin = 0.15f;
        sparks.LifetimeMax = 0.3f;
        sparks.SpeedMin = 0.2f;
        sparks.SpeedMax = 0.9f;
        sparks.SizeMin = 0.08f;
        sparks.SizeMax = 0.16f;
        sparks.EndSizeFactor = 0.2f;
        sparks.StartColor = color;
        sparks.EndColor = Color.White.WithAlpha(0f);
        sparks.MaxParticles = 24;
        sparks.SortingOrder = PROJECTILE_ORDER - 1;
        return o;
    }

    static SceneObject MakeExplosion()
    {
        var o = Template("Bomb Explosion");
        var burst = o.AddComponent<ParticleEffect>();
        burst.Sprite = BuiltInAssets.LoadSprite("sprites/explosion");
        burst.PlayOnEnable = true;
        burst.DeactivateWhenDone = true;
        burst.Duration = 0.05f;
        burst.BurstCount = 1;
        burst.EmissionRate = 0f;
        burst.LifetimeMin = 0.4f;
        burst.LifetimeMax = 0.4f;
        burst.SpeedMin = 0f;
        burst.SpeedMax = 0f;
        burst.SizeMin = 3.4f;
        burst.SizeMax = 3.4f;
        burst.EndSizeFactor = 1.45f;
        burst.StartColor = Color.White;
        burst.EndColor = Color.White.WithAlpha(0f);
        burst.SortingOrder = PROJECTILE_ORDER + 5;
        var audio = o.AddComponent<AudioSource>();
        audio.Clip = BuiltInAssets.LoadClip("sounds/explosion");
        audio.Volume = 0.7f;

        var sparks = new SceneObject("Sparks", o.Transform).AddComponent<ParticleEffect>();
        sparks.Sprite = BuiltInAssets.LoadSprite("sprites/particle_spark");
        sparks.PlayOnEnable = true;
        sparks.Duration = 0.05f;
        sparks.BurstCount = 36;
        sparks.LifetimeMin = 0.3f;
        sparks.LifetimeMax = 0.7f;
        sparks.SpeedMin = 3f;
        sparks.SpeedMax = 9f;
        sparks.SizeMin = 0.15f;
        sparks.SizeMax = 0.35f;
        sparks.EndSizeFactor = 0.3f;
        sparks.StartColor = Color.FromHex("#FFD25A");
        sparks.EndColor = Color.FromHex("#FF5A4E").WithAlpha(0f);
        sparks.SortingOrder = PROJECTILE_ORDER + 6;

        var smoke = new SceneObject("Smoke", o.Transform).AddComponent<ParticleEffect>();
        smoke.Sprite = BuiltInAssets.LoadSprite("sprites/particle_soft");
        smoke.PlayOnEnable = true;
        smoke.Duration = 0.05f;
        smoke.BurstCount = 12;
        smoke.LifetimeMin = 0.6f;
        smoke.LifetimeMax = 1f;
        smoke.SpeedMin = 0.5f;
        smoke.SpeedMax = 2f;
        smoke.SizeMin = 0.5f;
        smoke.SizeMax = 1f;
        smoke.EndSizeFactor = 1.8f;
        smoke.StartColor = new Color(0.55f, 0.5f, 0.5f, 0.6f);
        smoke.EndColor = Color.White.WithAlpha(0f);
        smoke.SortingOrder = PROJECTILE_ORDER + 4;
        return o;
    }

    static void BuildTurntable(Attack attack)
    {
        var dock = SceneObject.Find("Weapon Dock") ?? SceneObject.Find("Bottom Bar");
        var at = dock?.Transform.Position ?? new Vector3(0f, -8f, 0f);
        if (dock == null)
        {
            Log.Warning("No \"Weapon Dock\" on the play screen; the weapon switcher sits at the bottom centre.");
        }

        // A world-space canvas of its own, laid over the bottom bar: 100 canvas units per world unit.
        var canvasObj = new SceneObject("Weapon Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.WorldScale = 0.01f;
        canvas.SortingOrder = 6;
        canvasObj.AddComponent<RectTransform>().SizeDelta = new Vector2(1080f, 1920f);

        float d = TURNTABLE_SIZE;
        float offset = d * 0.27f;
        var loaderRect = Rect(canvasObj.Transform, "Weapon Loader", new Vector2(at.X, at.Y) * 100f, new Vector2(d, d));
        var loader = loaderRect.SceneObject.AddComponent<WeaponLoader>();
        var switchSound = loaderRect.SceneObject.AddComponent<AudioSource>();
        switchSound.Clip = BuiltInAssets.LoadClip("sounds/switch");
        switchSound.Volume = 0.5f;
        loader.switchSound = switchSound;

        var table = Rect(loaderRect.Transform, "Weapon Switcher", Vector2.Zero, new Vector2(d, d));
        var tableImage = table.SceneObject.AddComponent<Image>();
        tableImage.Sprite = BuiltInAssets.LoadSprite("sprites/turntable");
        tableImage.PreserveAspect = true;
        loader.RotateController = table.SceneObject;

        Socket(table.Transform, "Socket 1", new Vector2(0f, offset), d * 0.5f);
        Socket(table.Transform, "Socket 2", new Vector2(0f, -offset), d * 0.5f);
        loader.switchButton1 = SwitchButton(table.Transform, "Switch Button 1", new Vector2(0f, offset), d, loader.bigScale, loader);
        loader.switchButton2 = SwitchButton(table.Transform, "Switch Button 2", new Vector2(0f, -offset), d, loader.smallScale, loader);

        // The rings stay put: the top one is always the weapon in hand.
        attack.loadingProgress1 = Ring(loaderRect.Transform, "Refill Ring 1", new Vector2(0f, offset), d * 0.6f, Color.FromHex("#FFD25A"));
        attack.loadingProgress2 = Ring(loaderRect.Transform, "Refill Ring 2", new Vector2(0f, -offset), d * 0.44f, Color.FromHex("#2EC4B6"));
    }

    static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    static void Socket(Transform table, string name, Vector2 position, float size)
    {
        var img = Rect(table, name, position, new Vector2(size, size)).SceneObject.AddComponent<Image>();
        img.Sprite = BuiltInAssets.LoadSprite("sprites/ring_bg");
        img.RaycastTarget = false;
    }

    static Button SwitchButton(Transform table, string name, Vector2 position, float d, float scale, WeaponLoader loader)
    {
        var rt = Rect(table, name, position, new Vector2(d * 0.9f, d * 0.9f));
        rt.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var img = rt.SceneObject.AddComponent<Image>();
        img.PreserveAspect = true;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        int id = name.EndsWith('1') ? 1 : 2;
        button.OnClick.AddBound(() => loader.LoadWeapon(id));
        return button;
    }

    static RadialProgress Ring(Transform parent, string name, Vector2 position, float size, Color color)
    {
        var rt = Rect(parent, name, position, new Vector2(size, size));
        var track = rt.SceneObject.AddComponent<Image>();
        track.Sprite = BuiltInAssets.LoadSprite("sprites/ring_bg");
        track.RaycastTarget = false;
        var fillRect = Rect(rt.Transform, "Fill", Vector2.Zero, new Vector2(size, size));
        var fill = fillRect.SceneObject.AddComponent<Image>();
        fill.Sprite = BuiltInAssets.LoadSprite("sprites/ring");
        fill.Color = color;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillClockwise = true;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        var ring = rt.SceneObject.AddComponent<RadialProgress>();
        ring.LoadingBar = fill;
        return ring;
    }
}
