using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A coin pickup: one coin for the game when a weapon or a blast reaches it; lost at the bottom wall.</summary>
public sealed class Coin : Component
{
    Line? line;

    public void SetParent(Line _line) => line = _line;

    public void CaptureCoin()
    {
        if (SceneObject.IsDestroying)
        {
            return;
        }
        var session = GameSession.Instance;
        if (!session.PlayerData.MuteSound)
        {
            SoundFxController.Instance.PlayCoinSoundFx();
        }
        session.CurrentCoin = Counts.Add(session.CurrentCoin, 1);
        GamePlayUIController.Instance.UpdateCurrentCoin();
        GamePlayUIController.Instance.PlayPickupSparkle(Transform.Position);
        Finish();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var o = other.SceneObject;
        if (o.Name == Const.BOTTOM_WALL)
        {
            Lose();
        }
        else if (Pickups.CanCollect(o))
        {
            CaptureCoin();
        }
    }

    void Lose()
    {
        if (!SceneObject.IsDestroying)
        {
            Finish();
        }
    }

    void Finish()
    {
        if (line != null)
        {
            line.HadCoin = false;
        }
        SceneObject.Destroy(SceneObject);
        if (line != null && line.ShouldRemoveLine())
        {
            line.RemoveLine();
        }
    }
}

/// <summary>What may touch a pickup. The field has no physics layers, so the pickups themselves keep to the rule that only
/// thrown weapons and the bottom wall reach them (not the walls a new line is built across, nor neighbouring blocks).</summary>
static class Pickups
{
    public static bool CanCollect(SceneObject other) =>
        other.GetComponent<Shuriken>() != null || other.GetComponent<Kunai>() != null;
}
