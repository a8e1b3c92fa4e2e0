using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The lose line on the bottom wall: a block that reaches it ends the game; weapons that fall onto it are taken back.</summary>
public sealed class LoseCollider : Component
{
    const float JustThrown = 0.01f;

    // Contacts come from the physics steps that open a frame and cover the time since the last one, so a weapon thrown
    // in the last frame is reported a whole frame old. Its age when those steps began is what tells a fresh throw.
    static float AgeOf(float spawnTime) => GameTime.Time - GameTime.DeltaTime - spawnTime;

    protected override void OnTriggerEnter(Collider2D other)
    {
        var o = other.SceneObject;
        if (o.GetComponent<Block>() != null)
        {
            Wall.Instance.GameOver();
            return;
        }
        var shuriken = o.GetComponent<Shuriken>();
        if (shuriken != null)
        {
            // A shuriken thrown from right above the line only goes when it is heading down.
            if (AgeOf(shuriken.spawnTime) <= JustThrown)
            {
                var body = o.GetComponent<Rigidbody2D>();
                if (body != null && body.Velocity.Y < 0f)
                {
                    shuriken.DestroyMe(0f);
                }
            }
            else
            {
                shuriken.DestroyMe(0f);
            }
            return;
        }
        var kunai = o.GetComponent<Kunai>();
        if (kunai != null && AgeOf(kunai.spawnTime) > JustThrown)
        {
            kunai.DestroyMe(0f);
        }
    }
}
