/*
 * Switches between two weapons by tap, Tab key or wheel and checks what moves with them. On a
 * switch the two slots' state changes places at once: members ending in 1 describe the weapon in
 * hand and those ending in 2 the other, so the same weapon is read through different members
 * before and after. The turntable's animation then runs for rotateTime while switchingWeapon is
 * true. During it swipes and further switches are refused, but bombs and refill go on, so the
 * tests have to watch how many frames their own input uses up.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game.Tests;

/// <summary>The turntable on the real play screen: switching, what each weapon keeps, the turn's animation and its inputs.</summary>
public sealed class WeaponSwitchTests
{
    /// <summary>
    /// Read anew for each tap, because the buttons change places on screen as the table turns.
    /// </summary>
    static Vector2 ButtonCentre(Button b) => b.GetComponent<RectTransform>()!.ScreenRect.Center;

    public static TheoryData<string> Ways => new() { "tap", "tab", "wheel" };

    static void Switch(WeaponArena arena, string way)
    {
        switch (way)
        {
            case "tap":
                // The first weapon's button is tapped whichever weapon is in hand, so a tap on the
                // weapon already held has to switch too.
                arena.TapScreen(ButtonCentre(WeaponArena.Loader.switchButton1!));
                break;
            case "tab":
                Input.FeedKey("Tab", true);
                arena.Step();
                // The key is released on a frame of its own, so the next call is seen as a new
                // press.
                Input.FeedKey("Tab", false);
                arena.Step();
                break;
            default:
                Input.FeedScroll(-1f);
                arena.Step(2);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void EachWeaponKeepsItsStockAndRefillAcrossSwitches(string way)
    {
        using var arena = WeaponArena.Start(slot1: 1, slot2: 33, weapons: (id, w) =>
        {
            if (id == 1)
            {
                w.amount = 5;
                w.delayRefill = 2f;
            }
            if (id == 33)
            {
                w.amount = 4;
                // Keeps the kunai's refill out of the test, while the shuriken's 2 s delay lets
                // exactly one unit come back.
                w.delayRefill = 100f;
            }
        });
        var attack = WeaponArena.Attack;
        var loader = WeaponArena.Loader;
        attack.RemainWeaponAmount1 = 2;
        arena.StepSeconds(0.5f); // a quarter of the next shuriken
        float timer = attack.timer1;

        Switch(arena, way);
        Assert.True(loader.switchingWeapon);
        Assert.Equal(33, attack.CurrentWeaponId);
        Assert.Equal(WeaponInfo.Type.Kunai, attack.TypeOfWeapon);
        Assert.Equal(4, attack.RemainWeaponAmount1);
        Assert.Equal(4, attack.TotalWeaponAmount1);
        Assert.Equal("4", WeaponArena.RemainLabel);
        Assert.Equal("4", WeaponArena.TotalLabel);
        // The shuriken's stock, total and timer are now found under 2.
        Assert.Equal(2, attack.RemainWeaponAmount2);
        Assert.Equal(5, attack.TotalWeaponAmount2);
        // The refill timer moves along with the weapon and keeps running; 0.1 s leaves room for
        // the frames the switch itself takes.
        Assert.InRange(attack.timer2, timer, timer + 0.1f);
        Assert.Equal(1f, WeaponArena.Ring1, 3);
        // Stock plus the refilled part of a unit, over the total. A timer of 0.5 s out of 2 s
        // gives (2 + 0.25) / 5 = 0.45, and the upper limit is then 0.46.
        Assert.InRange(WeaponArena.Ring2, (2f + timer / 2f) / 5f, (2f + (timer + 0.1f) / 2f) / 5f);

        // The shuriken refills while the kunai is in hand.
        arena.StepSeconds(1.6f);
        // 0.5 s before the switch and 1.6 s after it add up to more than the 2 s delay, so the
        // third unit is in.
        Assert.Equal(3, attack.RemainWeaponAmount2);
        Switch(arena, way);
        Assert.Equal(1, attack.CurrentWeaponId);
        Assert.Equal(3, attack.RemainWeaponAmount1);
        Assert.Equal("3", WeaponArena.RemainLabel);
        Assert.Equal("5", WeaponArena.TotalLabel);
        Assert.Equal(4, attack.RemainWeaponAmount2);
    }

    [Fact]
    public void TheTurnTakesRotateTimeAndBlocksSwipesButNotRefillOrBombs()
    {
        // A turn of known length, long enough for the two taps below to fall inside it.
        using var arena = WeaponArena.Start(slot1: 1, slot2: 65, tuning: m => m.rotateTime = 0.5f, weapons: (id, w) =>
        {
            if (id == 65)
            {
                w.amount = 2;
            }
        });
        var attack = WeaponArena.Attack;
        var loader = WeaponArena.Loader;
        var table = loader.RotateController!.Transform;
        var b1 = loader.switchButton1!.Transform;
        var b2 = loader.switchButton2!.Transform;
        Assert.Equal(loader.bigScale, b1.LocalScale.X, 3);
        Assert.Equal(loader.smallScale, b2.LocalScale.X, 3);

        arena.TapScreen(ButtonCentre(loader.switchButton2!));
        Assert.True(loader.switchingWeapon);
        Assert.Equal(WeaponInfo.Type.Bomb, attack.TypeOfWeapon);
        // A bomb tap during the turn is placed.
        arena.Tap(new Vector2(0f, 0f));
        // One of the two bombs is gone although the table is still turning.
        Assert.Equal(1, attack.RemainWeaponAmount1);
        // A second tap on the turntable does nothing.
        arena.TapScreen(ButtonCentre(loader.switchButton1!));
        Assert.Equal(65, attack.CurrentWeaponId);
        // Somewhere between 0 and 180, so the second tap really came in mid-turn and not after it.
        Assert.InRange(WeaponArena.Normal(table.LocalEulerAngles.Z), 1f, 179f);

        // Together with the frames used by the taps, this carries the turn past its 0.5 s.
        arena.StepSeconds(0.45f);
        Assert.False(loader.switchingWeapon);
        Assert.Equal(180f, WeaponArena.Normal(table.LocalEulerAngles.Z), 2);
        Assert.Equal(180f, WeaponArena.Normal(b1.LocalEulerAngles.Z), 2);
        Assert.Equal(180f, WeaponArena.Normal(b2.LocalEulerAngles.Z), 2);
        // The button that came to the top grew.
        Assert.Equal(loader.bigScale, b2.LocalScale.X, 3);
        Assert.Equal(loader.smallScale, b1.LocalScale.X, 3);
        Assert.True(ButtonCentre(loader.switchButton2!).Y > ButtonCentre(loader.switchButton1!).Y); // screen y runs up

        // Back to the shuriken: a swipe during the turn throws nothing while refill goes on.
        attack.RemainWeaponAmount2 = 1;
        arena.TapScreen(ButtonCentre(loader.switchButton1!));
        Assert.Equal(1, attack.CurrentWeaponId);
        float timer = attack.timer1;
        // Fed by hand to keep the whole gesture within two frames, well inside the turn.
        Input.FeedFinger(0, WeaponArena.ToScreen(new Vector2(0f, -5f)));
        arena.Step();
        Input.FeedFinger(0, WeaponArena.ToScreen(new Vector2(0f, -3f)));
        Input.FeedLift(0);
        arena.Step();
        Assert.True(loader.switchingWeapon);
        Assert.Empty(WeaponArena.Attack.weapon1Pool);
        Assert.True(attack.timer1 > timer);
        arena.StepSeconds(0.5f);
        // A full turn may read as 0 or as 360. Taking off 0.001 before folding and adding it
        // afterwards makes both come out as 360.
        Assert.Equal(360f, WeaponArena.Normal(table.LocalEulerAngles.Z - 0.001f) + 0.001f, 2); // another half turn the same way
        Assert.Equal(loader.bigScale, b1.LocalScale.X, 3);
        arena.Swipe(0f, -5f, 0f, -3f);
        Assert.NotEmpty(WeaponArena.Attack.weapon1Pool);
    }

    [Fact]
    public void WithSlotTwoEmptyThereIsNothingToSwitchTo()
    {
        // Id 0 leaves the slot empty, so its button and ring are hidden.
        using var arena = WeaponArena.Start(slot1: 1, slot2: 0);
        var attack = WeaponArena.Attack;
        var loader = WeaponArena.Loader;
        Assert.False(loader.switchButton2!.SceneObject.ActiveSelf);
        Assert.False(attack.loadingProgress2!.SceneObject.ActiveSelf);
        Assert.True(attack.loadingProgress1!.SceneObject.ActiveSelf);
        Assert.Equal("3", WeaponArena.RemainLabel);
        Assert.Equal("3", WeaponArena.TotalLabel);

        arena.TapScreen(ButtonCentre(loader.switchButton1!));
        Input.FeedKey("Tab", true);
        arena.Step();
        Input.FeedKey("Tab", false);
        arena.Step();
        // Neither the tap nor the key started a turn.
        Assert.False(loader.switchingWeapon);
        Assert.Equal(1, attack.CurrentWeaponId);
        // Throwing and refilling the one weapon still works.
        arena.Swipe(0f, -5f, 0f, -3f);
        Assert.Single(WeaponArena.Flying());
    }

    [Fact]
    public void AStreamCutShortByASwitchToTheOtherKindStops()
    {
        using var arena = WeaponArena.Start(slot1: 1, slot2: 33, weapons: (id, w) =>
        {
            if (id == 1)
            {
                w.amount = 5;
                w.delayRefill = 100f;
            }
        });
        var attack = WeaponArena.Attack;
        arena.Swipe(0f, -5f, 0f, -3f);
        arena.Step(8); // two shuriken out
        Switch(arena, "tab");
        // Read after the switch, when 1 stands for the kunai; taken earlier it would be the
        // shuriken's count.
        int kunaiReady = attack.RemainWeaponAmount1;
        // Time enough for the three shuriken the stream still had to throw, had it gone on.
        arena.StepSeconds(0.6f);
        // No kunai came out of the shuriken's stream, nothing was spent from the kunai, and the shuriken kept the rest.
        Assert.All(WeaponArena.Flying(), o => Assert.NotNull(o.GetComponent<Shuriken>()));
        Assert.Empty(attack.weapon2Pool);
        Assert.Equal(kunaiReady, attack.RemainWeaponAmount1);
        // Five less the two already thrown; the units the stream never reached stay in stock.
        Assert.Equal(3, attack.RemainWeaponAmount2);
    }
}
