using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A thrown kunai: a trigger that pierces blocks and mirrors itself off the side and top walls.</summary>
public sealed class Kunai : Projectile
{
    // A kunai thrown from against a wall must not bounce off it at once.
    const float WALL_GRACE_TIME = 0.01f;
    // Beyond this distance from the field's centre a kunai has slipped past a wall and will never come back.
    const float LOST_DISTANCE = 30f;

    public int currentBounce;
    public Vector2 reflect;
    public Block? gameBlock;
    public BounceCollider? bounceCollider;

    protected override void ResetBounces() => currentBounce = 0;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        // Thrown from inside a wall towards the outside, the grace lets it through: take it back into the pool.
        var p = Transform.Position;
        if (MathF.Abs(p.X) > LOST_DISTANCE || MathF.Abs(p.Y) > LOST_DISTANCE)
        {
            DestroyMe(0f);
        }
    }

    /// <summary>Contacts reach us in the physics step at the start of the frame after the throw, when the clock has
    /// already moved on by that frame's step; the grace counts from there.</summary>
    static bool InWallGrace(float spawnTime) => GameTime.Time - spawnTime <= WALL_GRACE_TIME + GameTime.DeltaTime;

    protected override void OnTriggerEnter(Collider2D other)
    {
        var obj = other.SceneObject;
        if (obj.Tag == Const.WALL_TAG && InWallGrace(spawnTime))
        {
            return;
        }
        gameBlock = obj.GetComponent<Block>();
        if (gameBlock != null)
        {
            if (!GameSession.Instance.PlayerData.MuteSound)
            {
                SoundFxController.Instance.PlayKunaiSoundFx();
            }
            gameBlock.MyTriggerExit(weaponInfo?.Damage ?? 0);
            return;
        }
        if (obj.Name.Contains(Const.WALL_TAG, StringComparison.Ordinal))
        {
            Wall.Instance.PlayHitSound();
            DestroyIfHitWall(obj);
        }
    }

    void DestroyIfHitWall(SceneObject _gObj)
    {
        bounceCollider = _gObj.GetComponent<BounceCollider>();
        if (bounceCollider == null)
        {
            return;
        }
        if (weaponInfo == null || currentBounce >= weaponInfo.BounceNumber)
        {
            DestroyMe(0f);
            return;
        }
        currentBounce += 1;
        var e = Transform.LocalEulerAngles;
        var v = myRigibody?.Velocity ?? Vector2.Zero;
        if (_gObj.Name == Const.RIGHT_WALL || _gObj.Name == Const.LEFT_WALL)
        {
            reflect = new Vector2(-v.X, v.Y);
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y, -e.Z);
        }
        else if (_gObj.Name == Const.TOP_WALL)
        {
            reflect = new Vector2(v.X, -v.Y);
            Transform.LocalEulerAngles = new Vector3(e.X, e.Y, 180f - e.Z);
        }
        if (myRigibody != null)
        {
            myRigibody.Velocity = reflect;
        }
    }
}
