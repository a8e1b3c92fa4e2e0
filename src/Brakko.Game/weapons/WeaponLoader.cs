/*
 * Swaps the weapon in hand between the player's two slots and animates the turntable to match. A
 * tap, Tab or the wheel ends in LoadWeapon, which raises switchingWeapon, starts the tweens and
 * hands Attack the other slot's id at once, without waiting for the turn to finish. The callbacks
 * built in OnStart drive the tweens, reading start angles that RotateOverSeconds stores just
 * before, and a delayed call lowers the flag again.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The turntable on the bottom bar that carries both weapon buttons; a tap on either swaps the weapon in hand.</summary>
public sealed class WeaponLoader : Component
{
    public Button? switchButton1;
    public Button? switchButton2;
    public SceneObject? RotateController;
    public List<WeaponData> listWeaponData = new();
    public Attack? attack;
    public float bigScale = 0.5f;
    public float smallScale = 0.35f;
    public bool switchingWeapon;
    public AudioSource? switchSound;

    /// <summary>
    /// Built once in OnStart and reused by every switch, which is why the start angles live in
    /// fields instead of being captured.
    /// </summary>
    Action<float>? turnTable;
    Action<float>? turnButtons;
    Action<float>? fadeRings;
    Action? switchDone;
    Vector3 tableAngles;
    Vector3 buttonAngles;

    protected override void OnCreate()
    {
        listWeaponData = GameSession.Instance.WeaponDataList.listWeaponData;
    }

    protected override void OnStart()
    {
        attack = SceneObject.FindObjectOfType<Attack>();
        turnTable = v =>
        {
            if (RotateController != null)
            {
                RotateController.Transform.LocalEulerAngles = new Vector3(tableAngles.X, tableAngles.Y, v);
            }
        };
        turnButtons = v =>
        {
            var a = new Vector3(buttonAngles.X, buttonAngles.Y, v);
            if (switchButton1 != null)
            {
                switchButton1.Transform.LocalEulerAngles = a;
            }
            if (switchButton2 != null)
            {
                switchButton2.Transform.LocalEulerAngles = a;
            }
        };
        // The rings stay put while the disc turns: they fade out and back, so no picture swings out from under one.
        fadeRings = v =>
        {
            // A full fade out and back within one turn: v = 0 gives 1, v = 0.5 gives 0 and v = 1
            // gives 1 again.
            float a = MathF.Abs(MathF.Cos(v * MathF.PI));
            attack?.loadingProgress1?.SetFade(a);
            attack?.loadingProgress2?.SetFade(a);
        };
        switchDone = () => switchingWeapon = false;
        InitSwitchButton1();
        InitSwitchButton2();
    }

    protected override void OnUpdate()
    {
        // Desktop: Tab or the mouse wheel work like a tap on the turntable.
        if (!Input.GetKeyDown("Tab") && Input.ScrollDelta == 0f)
        {
            return;
        }
        var wall = Wall.CurrentInstance;
        if ((wall != null && wall.gameOver) || GameSession.Instance.PauseGame || switchingWeapon)
        {
            return;
        }
        LoadWeapon(0);
    }

    /// <summary>
    /// The first entry with this id wins; an unknown id gives null, which SetPicture then assigns
    /// as the button's sprite.
    /// </summary>
    Sprite? PictureOf(int weaponId)
    {
        for (int i = 0; i < listWeaponData.Count; i++)
        {
            if (listWeaponData[i].id == weaponId)
            {
                return BuiltInAssets.LoadSprite("weapons/" + listWeaponData[i].imageSource);
            }
        }
        return null;
    }

    static void SetPicture(Button? button, Sprite? sprite)
    {
        var image = button?.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }

    public void InitSwitchButton1() => SetPicture(switchButton1, PictureOf(GameSession.Instance.PlayerData.WeaponSlotId1));

    public void InitSwitchButton2()
    {
        int id = GameSession.Instance.PlayerData.WeaponSlotId2;
        // Id 0 marks an empty slot, the same rule isFullSlot uses to refuse a switch.
        if (id == 0)
        {
            switchButton2?.SceneObject.SetActive(false);
            return;
        }
        SetPicture(switchButton2, PictureOf(id));
    }

    /// <summary>Click action of both switch buttons.</summary>
    public void LoadWeapon(int _buttonId)
    {
        // Refusing a switch during a turn keeps the table at half-turn stops: the end angle is the
        // current one plus 180, so a tap accepted at 90 degrees would stop it at 270.
        if (switchingWeapon || !isFullSlot() || attack == null)
        {
            return;
        }
        switchingWeapon = true;
        if (switchSound != null && !GameSession.Instance.PlayerData.MuteSound)
        {
            switchSound.Play();
        }
        RotateOverSeconds();
        attack.CurrentWeaponId = GetWeaponId(attack);
        attack.InitWeapon();
        attack.InitWeaponInfo();
    }

    bool isFullSlot()
    {
        var p = GameSession.Instance.PlayerData;
        return p.WeaponSlotId1 != 0 && p.WeaponSlotId2 != 0;
    }

    /// <summary>
    /// With slots 5 and 20, holding 5 gives 20 and holding 20 gives 5; holding neither falls back
    /// to slot 1.
    /// </summary>
    int GetWeaponId(Attack _attack)
    {
        var p = GameSession.Instance.PlayerData;
        return _attack.CurrentWeaponId == p.WeaponSlotId1 ? p.WeaponSlotId2 : p.WeaponSlotId1;
    }

    /// <summary>
    /// The result only serves to compare the two buttons, so both need to take the same branch for
    /// their heights to share a scale.
    /// </summary>
    static float HeightOf(Button button)
    {
        var rt = button.GetComponent<RectTransform>();
        return rt != null ? rt.ScreenRect.Center.Y : button.Transform.Position.Y;
    }

    void RotateOverSeconds()
    {
        float t = GameSession.Instance.ParameterData.rotateTime;
        if (RotateController != null)
        {
            tableAngles = RotateController.Transform.LocalEulerAngles;
            Tweens.Value(tableAngles.Z, tableAngles.Z + 180f, t, turnTable!).SetOwner(SceneObject);
        }
        if (switchButton1 != null && switchButton2 != null)
        {
            buttonAngles = switchButton1.Transform.LocalEulerAngles;
            // The buttons turn against the table by the same amount, so pictures it carries stay
            // upright: halfway through, its +90 meets their -90. Button 1's start angle serves
            // both buttons.
            Tweens.Value(buttonAngles.Z, buttonAngles.Z - 180f, t, turnButtons!).SetOwner(SceneObject);
            var big = new Vector3(bigScale, bigScale, 1f);
            var small = new Vector3(smallScale, smallScale, 1f);
            // Heights are read before the turn has moved anything. The button with the smaller Y
            // grows, since the half turn is about to exchange their places; on a tie button 1
            // grows.
            if (HeightOf(switchButton2) < HeightOf(switchButton1))
            {
                Tweens.Scale(switchButton2.Transform, big, t);
                Tweens.Scale(switchButton1.Transform, small, t);
            }
            else
            {
                Tweens.Scale(switchButton1.Transform, big, t);
                Tweens.Scale(switchButton2.Transform, small, t);
            }
        }
        Tweens.Value(0f, 1f, t, fadeRings!).SetOwner(SceneObject);
        // Runs for the same time as the turn; until it fires, LoadWeapon turns every request away.
        Tweens.DelayedCall(t, switchDone!).SetOwner(SceneObject);
    }
}
