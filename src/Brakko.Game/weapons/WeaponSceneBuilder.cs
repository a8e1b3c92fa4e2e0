using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The play screen's weapon objects: the attack controller with one template per catalogue weapon (each made
/// when first asked for), the trails, the bomb blast effect, and the turntable with its two switch buttons and refill
/// rings on the bottom bar.</summary>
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
    const int PROJECTILE_ORDER = PlayLayers.Projectiles;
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

    public static void Build(PlayField field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var list = GameSession.Instance.WeaponDataList.listWeaponData;

        var attackObject = new SceneObject("Attack");
        var attack = attackObject.AddComponent<Attack>();
        var manager = attackObject.AddComponent<WeaponManager>();
        attack.bottomWall = field.BottomWall;
        attack.topWall = field.TopWall;

        var shurikenTrails = new SceneObject?[LevelColors.Length];
        var kunaiTrails = new SceneObject?[LevelColors.Length];
        // A game throws only the two carried weapons: a template made for every catalogue entry would name (and the
        // renderer decode and keep) all their pictures.
        manager.listWeapon = new SceneObject?[list.Count];
        manager.makeTemplate = k =>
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
                    return MakeShuriken(data, kind, picture, shurikenTrails[level] ??= MakeTrail("Shuriken Trail", color, 0.34f, 0.2f));
                case WeaponInfo.Type.Kunai:
                case WeaponInfo.Type.Triple_Kunai:
                    return MakeKunai(data, kind, picture, kunaiTrails[level] ??= MakeTrail("Kunai Trail", color, 0.22f, 0.16f));
                default:
                    return MakeBomb(data, picture);
            }
        };

        BuildTurntable(attack, field.Dock);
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
        (PlayEffects.TrailSparks with { StartColor = color }).ApplyTo(o.AddComponent<ParticleEffect>());
        return o;
    }

    static void BuildTurntable(Attack attack, Transform dock)
    {
        var at = dock.Position;
        // A world-space canvas of its own, laid over the bottom bar.
        var canvasObj = Widgets.WorldCanvas("Weapon Canvas", 6);

        float d = TURNTABLE_SIZE;
        // The weapons sit a quarter of the disc from its centre, so the larger ring stays inside the disc and clear
        // of the field's bottom border.
        float offset = d * 0.25f;
        var loaderRect = Widgets.Rect(canvasObj.Transform, "Weapon Loader", new Vector2(at.X, at.Y) * Widgets.WorldUnit, new Vector2(d, d));
        var loader = loaderRect.SceneObject.AddComponent<WeaponLoader>();
        var switchSound = loaderRect.SceneObject.AddComponent<AudioSource>();
        switchSound.Clip = BuiltInAssets.LoadClip("sounds/switch");
        switchSound.Volume = 0.5f;
        loader.switchSound = switchSound;

        var table = Widgets.Rect(loaderRect.Transform, "Weapon Switcher", Vector2.Zero, new Vector2(d, d));
        var tableImage = table.SceneObject.AddComponent<Image>();
        tableImage.Sprite = BuiltInAssets.LoadSprite("sprites/turntable");
        tableImage.PreserveAspect = true;
        // Only the two buttons are controls: a tap on the disc around them is a tap on the field (a bomb).
        tableImage.RaycastTarget = false;
        loader.RotateController = table.SceneObject;

        Socket(table.Transform, "Socket 1", new Vector2(0f, offset), d * 0.5f);
        Socket(table.Transform, "Socket 2", new Vector2(0f, -offset), d * 0.5f);
        loader.switchButton1 = SwitchButton(table.Transform, "Switch Button 1", new Vector2(0f, offset), d, loader.bigScale, loader);
        loader.switchButton2 = SwitchButton(table.Transform, "Switch Button 2", new Vector2(0f, -offset), d, loader.smallScale, loader);

        // The rings stay put: the top one is always the weapon in hand.
        attack.loadingProgress1 = Ring(loaderRect.Transform, "Refill Ring 1", new Vector2(0f, offset), d * 0.54f, Theme.Gold);
        attack.loadingProgress2 = Ring(loaderRect.Transform, "Refill Ring 2", new Vector2(0f, -offset), d * 0.42f, Theme.Teal);
    }

    static void Socket(Transform table, string name, Vector2 position, float size) =>
        Widgets.Picture(table, name, "ring_bg", position, new Vector2(size, size));

    static Button SwitchButton(Transform table, string name, Vector2 position, float d, float scale, WeaponLoader loader)
    {
        var rt = Widgets.Rect(table, name, position, new Vector2(d * 0.9f, d * 0.9f));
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
        var rt = Widgets.Rect(parent, name, position, new Vector2(size, size));
        var track = rt.SceneObject.AddComponent<Image>();
        track.Sprite = BuiltInAssets.LoadSprite("sprites/ring_bg");
        track.RaycastTarget = false;
        var fillRect = Widgets.Rect(rt.Transform, "Fill", Vector2.Zero, new Vector2(size, size));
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
