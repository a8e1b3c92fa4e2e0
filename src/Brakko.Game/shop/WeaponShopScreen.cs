using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The shop's back key: always to the start menu.</summary>
public sealed class WeaponShopScreen : Component
{
    protected override void OnUpdate()
    {
        if (BackKey.Pressed())
        {
            SceneLoader.Instance.LoadStartScene();
        }
    }

    /// <summary>What a catalogue row says on its right and how it is tinted: carried, owned, on offer at its price, or locked.</summary>
    public static (string State, Color Tint) RowState(WeaponData w, PlayerData player)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(player);
        if (player.isSeletedWeaponId(w.id))
        {
            return ("CARRIED", Theme.Teal);
        }
        if (player.isWeaponUnlocked(w.id))
        {
            return ("OWNED", Theme.Indigo);
        }
        if (player.isWeaponNextUnlockId(w.id))
        {
            return (Widgets.Number(w.cost), Theme.Coral);
        }
        return ("LOCKED", Theme.Slate);
    }
}
