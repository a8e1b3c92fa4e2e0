using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A destructible block: shows its health, flashes when hit, bursts and scores when its health runs out.</summary>
public sealed class Block : Component
{
    int health;
    public TextMesh? healthText;
    public SceneObject? deathVFX;
    public float durationOfHitBackground = 0.05f;
    public Sprite? hitSprite;
    public Sprite? normalSprite;
    int pointPerBlock = 10;
    Line? line;
    SpriteRenderer? spriteRenderer;

    /// <summary>The scaled child that carries the picture and the number; punched on hits.</summary>
    public Transform? body;

    // The flash and the punch run on game time in the per-frame step, so a hit never allocates.
    bool flashing;
    float flashEndsAt;
    float punchStartedAt = -1f;
    Color tint = Color.White;

    const float PunchTime = 0.12f;
    const float PunchAmount = 0.09f;
    static readonly Color FlashColor = new(1f, 1f, 1f);

    /// <summary>Colours by health on a doubling scale: 1 green, 2 cyan, 4 blue, 8 purple, 16 pink, 32 red, 64 orange,
    /// 128 and above gold. A number always wears the same colour, and every hit moves it towards green.</summary>
    static readonly Color[] palette =
    {
        new(0.30f, 0.88f, 0.52f),
        new(0.20f, 0.80f, 0.95f),
        new(0.42f, 0.52f, 1.00f),
        new(0.74f, 0.42f, 0.98f),
        new(1.00f, 0.38f, 0.70f),
        new(1.00f, 0.36f, 0.32f),
        new(1.00f, 0.58f, 0.20f),
        new(1.00f, 0.80f, 0.20f),
    };

    public Line? OwnerLine => line;

    public bool IsFlashing => flashing;

    public Color Tint => tint;

    public void SetBlockHealth(int number)
    {
        health = number;
        if (healthText != null)
        {
            healthText.Text = NumberText.Get(number);
            // Keep long numbers inside the block.
            healthText.FontSize = number >= 1000 ? 0.5f : number >= 100 ? 0.62f : 0.78f;
        }
        UpdateTint();
    }

    public int GetBlockHealth() => health;

    public void SetParent(Line _line) => line = _line;

    public void AddDamageToBlock(int _damage)
    {
        health -= _damage;
        if (health <= 0)
        {
            DestroyBlock();
        }
        else
        {
            SetBlockHealth(health);
        }
        if (SceneObject.ActiveSelf)
        {
            StartHitFlash();
        }
    }

    public void MyTriggerExit(int _damage)
    {
        if (SceneObject.ActiveSelf)
        {
            AddDamageToBlock(_damage);
        }
    }

    public void ResetBlock()
    {
        flashing = false;
        punchStartedAt = -1f;
        if (body != null)
        {
            body.LocalScale = Vector3.One;
        }
        FindRenderer();
        if (spriteRenderer != null)
        {
            spriteRenderer.Sprite = normalSprite;
            spriteRenderer.Color = tint;
        }
    }

    protected override void OnStart() => FindRenderer();

    void FindRenderer()
    {
        if (spriteRenderer == null || spriteRenderer.IsDestroyed)
        {
            spriteRenderer = body != null ? body.SceneObject.GetComponent<SpriteRenderer>() : GetComponentInChildren<SpriteRenderer>(true);
        }
    }

    void DestroyBlock()
    {
        var pos = Transform.Position;
        if (deathVFX != null)
        {
            var wall = Wall.CurrentInstance;
            if (wall != null)
            {
                wall.PlayBlockBurst(deathVFX, new Vector2(pos.X, pos.Y), tint);
            }
        }
        var session = GameSession.Instance;
        session.CurrentScore = Counts.Add(session.CurrentScore, pointPerBlock);
        GamePlayUIController.Instance.UpdateCurrentScore();
        line?.RemoveBlock(this);
        flashing = false;
        SceneObject.SetActive(false);
    }

    void StartHitFlash()
    {
        if (hitSprite == null || health <= 0)
        {
            return;
        }
        FindRenderer();
        // Reduce motion: no flashing, the punch alone answers the hit.
        if (spriteRenderer != null && !Replays.ReduceMotion)
        {
            spriteRenderer.Sprite = hitSprite;
            spriteRenderer.Color = FlashColor;
        }
        // Overlapping hits: the first flash to end brings the normal picture back.
        if (!flashing)
        {
            flashing = true;
            flashEndsAt = GameTime.Time + durationOfHitBackground;
        }
        punchStartedAt = GameTime.Time;
    }

    protected override void OnUpdate()
    {
        float now = GameTime.Time;
        if (flashing && now >= flashEndsAt)
        {
            flashing = false;
            if (spriteRenderer != null)
            {
                spriteRenderer.Sprite = normalSprite;
                spriteRenderer.Color = tint;
            }
        }
        if (punchStartedAt >= 0f && body != null)
        {
            float t = (now - punchStartedAt) / PunchTime;
            if (t >= 1f)
            {
                punchStartedAt = -1f;
                body.LocalScale = Vector3.One;
            }
            else
            {
                float s = 1f + PunchAmount * MathF.Sin(t * MathF.PI) * (1f - t);
                body.LocalScale = new Vector3(s, s, 1f);
            }
        }
    }

    protected override void OnDisable()
    {
        flashing = false;
        punchStartedAt = -1f;
    }

    void UpdateTint()
    {
        tint = ColorForHealth(health);
        FindRenderer();
        if (spriteRenderer != null && !flashing)
        {
            spriteRenderer.Color = tint;
        }
    }

    /// <summary>The block's colour for its health.</summary>
    public static Color ColorForHealth(int health)
    {
        if (health <= 1)
        {
            return palette[0];
        }
        float t = MathF.Log2(health);
        if (t >= palette.Length - 1)
        {
            return palette[^1];
        }
        int i = (int)t;
        return Color.Lerp(palette[i], palette[i + 1], t - i);
    }
}
