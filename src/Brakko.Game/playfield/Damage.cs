/*
 * Ends a pickup through Finish whether it is caught or lost: a Shuriken, a Kunai or a direct
 * Capture call adds a weapon first, the bottom wall adds nothing.
 */
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>An extra-weapon pickup: one more of the weapon in hand when a weapon or a blast reaches it; lost at the bottom wall.</summary>
public sealed class Damage : Component
{
    Line? line;

    public void SetParent(Line _line) => line = _line;

    public void Capture()
    {
        // A second touch while destruction is pending would otherwise add another weapon.
        if (SceneObject.IsDestroying)
        {
            return;
        }
        if (!GameSession.Instance.PlayerData.MuteSound)
        {
            SoundFxController.Instance.PlayCoinSoundFx();
        }
        var attack = SceneObject.FindObjectOfType<Attack>();
        // Without an Attack in the scene nothing is added, yet the pickup is still used up.
        attack?.IncreaseWeaponAmount();
        GamePlayUIController.Instance.PlayPickupSparkle(Transform.Position);
        Finish();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var o = other.SceneObject;
        if (o.Name == Const.BOTTOM_WALL)
        {
            if (!SceneObject.IsDestroying)
            {
                Finish();
            }
        }
        else if (Pickups.CanCollect(o))
        {
            Capture();
        }
    }

    void Finish()
    {
        if (line != null)
        {
            // Cleared before ShouldRemoveLine is asked, so the line no longer claims this pickup.
            line.HadDamage = false;
        }
        SceneObject.Destroy(SceneObject);
        if (line != null && line.ShouldRemoveLine())
        {
            line.RemoveLine();
        }
    }
}
