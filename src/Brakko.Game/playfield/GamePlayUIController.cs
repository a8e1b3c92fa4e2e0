/*
 * Runs the play screen: mirrors the session's coins and scores in labels, turns input and focus
 * loss into pause actions, and stages the reward for a cleared field. GameSession holds the real
 * numbers; other code changes them first and then calls the matching update method, which copies
 * the value into its label. The clear celebration is a chain of tween callbacks starting in
 * ShowClearReward, and the coins are credited only when that chain reaches PayClearReward. Key
 * handling and the coin label's pop run in the per-frame step.
 */
using System.Collections;
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The play screen's display: coins, best score, score, the weapon counts and the clear celebration.
/// Also turns the back key, P and a lost window focus into the pause panel.</summary>
public sealed class GamePlayUIController : Singleton<GamePlayUIController>
{
    public Label? currentCoinText;
    public Label? bestScoreText;
    public Label? currentScoreText;
    public Label? remainWeaponText;
    public Label? totalWeaponText;
    public Label? clearRewardText;
    public Label? clearMessageText;
    public ParticleEffect[] fireworks = Array.Empty<ParticleEffect>();
    Random _random = new();

    /// <summary>Sparkle played where a pickup was taken (pooled).</summary>
    public SceneObject? pickupSparkleTemplate;

    readonly Pool<ParticleEffect> sparklePool = new();
    /// <summary>
    /// One wait object serves the whole fireworks routine; its Seconds is set anew before each
    /// yield, so the initial 0.25 is replaced before use.
    /// </summary>
    readonly WaitForSeconds fireworkWait = new(0.25f);
    /// <summary>
    /// int.MinValue means nothing has been shown yet, so the first update writes the label even
    /// when the value is 0.
    /// </summary>
    int shownCoin = int.MinValue;
    int shownScore = int.MinValue;
    /// <summary>
    /// Game time at which the coin label began to pop; a negative value means no pop is running.
    /// </summary>
    float coinPopStartedAt = -1f;
    Action? onFocusLost;

    const float PopTime = 0.25f;
    static readonly Vector3 CelebrationStart = new(0.2f, 0.2f, 1f);
    static readonly Vector3 CelebrationEnd = new(1.5f, 1.5f, 1f);

    /// <summary>
    /// Write-only: the number goes straight to the label, no copy is kept here, and it is dropped
    /// when the label is missing.
    /// </summary>
    public int RemainWeaponText
    {
        set
        {
            if (remainWeaponText != null)
            {
                remainWeaponText.Text = NumberText.Get(value);
            }
        }
    }

    public int TotalWeaponText
    {
        set
        {
            if (totalWeaponText != null)
            {
                totalWeaponText.Text = NumberText.Get(value);
            }
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _random = new Random();
    }

    protected override void OnCloned(Component source)
    {
        _random = new Random();
    }

    protected override void OnEnable()
    {
        // The delegate is created once and reused each time the controller is enabled or disabled.
        onFocusLost ??= OnFocusLost;
        AppHost.FocusLost += onFocusLost;
    }

    protected override void OnDisable()
    {
        // Without this the event would keep hold of a disabled controller and go on calling it.
        if (onFocusLost != null)
        {
            AppHost.FocusLost -= onFocusLost;
        }
    }

    protected override void OnStart()
    {
        var session = GameSession.Instance;
        session.LogAnalyticsEvent("EventGamePlay");
        // The session is zeroed before the update calls below because they read their values from
        // it; the other way round the labels would show the old numbers.
        session.CurrentScore = 0;
        session.CurrentCoin = 0;
        UpdateCurrentCoin();
        UpdateBestScoreText();
        UpdateCurrentScore();
        clearMessageText?.SceneObject.SetActive(false);
        clearRewardText?.SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (BackKey.Pressed())
        {
            // The options over the pause panel close back to it; otherwise the back key pauses.
            if (PauseModalPanel.Instance() is not { IsOpen: true } open || !open.CloseOptions())
            {
                PauseButtonController.Instance.ShowModalPanel();
            }
        }
        else if (Input.GetKeyDown("P"))
        {
            // P toggles: pauses like the pause button, and continues when the panel is open. With the options on top it
            // closes them instead: nothing resumes under an open panel.
            var panel = PauseModalPanel.Instance();
            if (panel != null && panel.IsOpen && panel.OptionsOpen)
            {
                SoundFxController.Instance.PlayBackButtonClickSound();
                panel.CloseOptions();
            }
            else if (panel != null && panel.IsOpen)
            {
                panel.PressContinue();
            }
            else
            {
                SoundFxController.Instance.PlayNormalButtonClickSound();
                PauseButtonController.Instance.ShowModalPanel();
            }
        }
        else if (GameSession.Instance.DebugMode && Input.GetKeyDown("C"))
        {
            // Debug: break every block, to see the clear celebration without playing for it.
            Wall.CurrentInstance?.BreakAllBlocks();
        }
        AnimateCoinPop();
    }

    void OnFocusLost()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        // Losing focus pauses only a running game: with no wall, after game over, when already
        // paused or with the option turned off, nothing opens.
        var wall = Wall.CurrentInstance;
        if (wall == null || wall.gameOver || GameSession.Instance.PauseGame || !Replays.PauseOnFocusLoss)
        {
            return;
        }
        PauseButtonController.Instance.ShowModalPanel();
    }

    public void UpdateCurrentCoin()
    {
        int coin = GameSession.Instance.CurrentCoin;
        if (coin == shownCoin)
        {
            return;
        }
        // Only a rise after the first display starts the pop, so the opening value and a drop
        // change the number without animation.
        if (shownCoin != int.MinValue && coin > shownCoin)
        {
            coinPopStartedAt = GameTime.Time;
        }
        shownCoin = coin;
        if (currentCoinText != null)
        {
            currentCoinText.Text = NumberText.Get(coin);
        }
    }

    public void UpdateCurrentScore()
    {
        int score = GameSession.Instance.CurrentScore;
        if (score == shownScore)
        {
            return;
        }
        shownScore = score;
        if (currentScoreText != null)
        {
            currentScoreText.Text = NumberText.Get(score);
        }
    }

    public void UpdateBestScoreText()
    {
        if (bestScoreText != null)
        {
            bestScoreText.Text = NumberText.Get(GameSession.Instance.PlayerData.BestScore.GetValue());
        }
    }

    void UpdateAllTexts()
    {
        UpdateCurrentCoin();
        UpdateBestScoreText();
        UpdateCurrentScore();
    }

    /// <summary>
    /// The reward is the health rounded down, so 12.7 pays 12. The message grows for 0.35 s and
    /// stays 0.5 s before PayClearReward adds the coins.
    /// </summary>
    public void ShowClearReward(float health)
    {
        float reward = MathF.Floor(health);
        if (clearMessageText != null)
        {
            // The bounds are inclusive and match the six messages, indexes 0 to 5; change them
            // together with the array.
            clearMessageText.Text = Const.CLEAR_REWARD_MESSAGE[GameRandom.RangeInclusive(0, 5)];
            clearMessageText.SceneObject.SetActive(true);
            clearMessageText.Transform.LocalScale = CelebrationStart;
        }
        StartRoutine(FireworksRoutine());
        SoundFxController.Instance.PlayClearSoundFx();
        // With no message label the controller's own transform is scaled instead, so the
        // completion callback still has a tween to run from and the reward is still paid.
        var message = clearMessageText?.Transform ?? Transform;
        Tweens.Scale(message, CelebrationEnd, 0.35f).SetEase(Ease.OutCubic).SetOnComplete(() =>
            Tweens.DelayedCall(0.5f, () => PayClearReward(reward)));
    }

    void PayClearReward(float reward)
    {
        GameSession.Instance.CurrentCoin = Counts.Add(GameSession.Instance.CurrentCoin, Counts.Scale(reward, 1));
        UpdateAllTexts();
        clearMessageText?.SceneObject.SetActive(false);
        if (clearRewardText == null)
        {
            return;
        }
        clearRewardText.SceneObject.SetActive(true);
        clearRewardText.Text = "+ " + reward.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);
        clearRewardText.Transform.LocalScale = CelebrationStart;
        // The local keeps the delayed callback on the label that was shown, whatever the field
        // holds by then.
        var label = clearRewardText;
        Tweens.Scale(label.Transform, CelebrationEnd, 0.35f).SetEase(Ease.OutCubic).SetOnComplete(() =>
            Tweens.DelayedCall(0.5f, () => label.SceneObject.SetActive(false)));
    }

    IEnumerator FireworksRoutine()
    {
        // Shuffle works in place, so this reorders the fireworks field itself, and the next
        // celebration starts from that order.
        var order = Shuffle(fireworks);
        for (int i = 0; i < order.Length; i++)
        {
            var effect = order[i];
            // Missing or destroyed effects are skipped without a wait, so they leave no gap in the
            // show.
            if (effect == null || effect.IsDestroyed)
            {
                continue;
            }
            effect.SceneObject.SetActive(true);
            effect.Play(true);
            fireworkWait.Seconds = GameRandom.Range(0.25f, 0.5f);
            yield return fireworkWait;
        }
    }

    /// <summary>
    /// Swaps a random slot from the first n into slot n - 1, then shrinks n. With three items, slot
    /// 2 trades with one of 0 to 2, then slot 1 with 0 or 1. Empty and single-item arrays come back
    /// untouched.
    /// </summary>
    public T[] Shuffle<T>(T[] array)
    {
        for (int n = array.Length; n > 1; n--)
        {
            int k = _random.Next(n);
            (array[k], array[n - 1]) = (array[n - 1], array[k]);
        }
        return array;
    }

    /// <summary>A small burst where a pickup was taken.</summary>
    public void PlayPickupSparkle(Vector3 position)
    {
        if (pickupSparkleTemplate == null)
        {
            return;
        }
        var effect = ParticleEffect.TakeFromPool(sparklePool, pickupSparkleTemplate);
        if (effect == null)
        {
            return;
        }
        // Only x and y follow the pickup; z is set to 0. The effect is placed before it is
        // activated so it does not appear at its previous spot.
        effect.Transform.Position = new Vector3(position.X, position.Y, 0f);
        effect.SceneObject.SetActive(true);
    }

    void AnimateCoinPop()
    {
        if (coinPopStartedAt < 0f || currentCoinText == null)
        {
            return;
        }
        float t = (GameTime.Time - coinPopStartedAt) / PopTime;
        if (t >= 1f)
        {
            // Ending the pop restores the exact normal size, since the last animated frame rarely
            // lands on it.
            coinPopStartedAt = -1f;
            currentCoinText.Transform.LocalScale = Vector3.One;
            return;
        }
        // Half a sine wave: at 0.125 s t is 0.5 and the scale peaks at 1.3, then falls back
        // towards 1 at 0.25 s.
        float s = 1f + 0.3f * MathF.Sin(t * MathF.PI);
        currentCoinText.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
