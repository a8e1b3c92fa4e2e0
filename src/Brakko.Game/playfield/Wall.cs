/*
 * Runs the falling field of blocks during play. OnStart picks the layout, fits the screen and
 * loads the level's numbers, in that order, because the later steps read what the earlier ones
 * set. From then on OnUpdate calls BuildLineAndMove on every beat: round goes up, BuildANewLine
 * fills a row at a fixed world position by the top wall, and the wall's own transform slides down
 * one block width, carrying the rows as its children. Lines and blocks that have been switched off
 * are taken again from the pools. GameOver, reached from LoseCollider, sets gameOver, which stops
 * the beats.
 */
using System.Globalization;
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The play field: fits the walled area to the screen, builds a line on every beat and slides the stack down,
/// pays the clear bonus, ends the game, and keeps the pools of lines, blocks and blast effects.</summary>
public sealed partial class Wall : Singleton<Wall>
{
    public SceneObject? blockTemplate;
    public SceneObject? damageTemplate;
    public SceneObject? coinTemplate;
    public float scaleSize = 0.8f;
    public SceneObject? topWall;
    public SceneObject? bottomWall;
    public SceneObject? leftWall;
    public SceneObject? rightWall;
    public Transform? headerBarImage;
    public Transform? bottomBarImage;
    public Image? leftImage;
    public Image? rightImage;
    public Canvas? canvas;
    public SceneObject? mask2D;
    public AudioSource? audioSource;
    public AudioClip? hitClip;
    public SceneObject? bombExplosionEffect;
    public float waitSecondThenMove = 3.0f;
    public int stepValue = 2;
    /// <summary>
    /// A fraction, not a percentage: 0.2 becomes 20 in CreateBigBlock, where it is compared with a
    /// number from 1 to 99.
    /// </summary>
    public float showBigBlockPercent = 0.2f;
    /// <summary>
    /// A multiplier on the row's health: at 2.0, a big block in a row of health 10 gets 20.
    /// </summary>
    public float bigBlockHealthPercent = 2.0f;
    public int bigBlockPerLine = 1;
    public bool initData;
    /// <summary>
    /// The number of the newest row, counted on from the start level. Times stepValue it gives that
    /// row's health, and it also feeds the clear reward and the level stored at game over.
    /// </summary>
    public int round;
    public float lineYStart;
    /// <summary>
    /// Centre of slot 0 in the normal layout. Seven slots 1.54 apart run from -4.62 to 4.62, even
    /// about the middle, so this and blockWidth have to change together.
    /// </summary>
    public float lineXStart = -4.62f;
    public float blockWidth = 1.54f;
    public Attack? attack;
    public bool gameOver;
    /// <summary>
    /// The game time of the last beat, not a length of time: OnUpdate subtracts it from the present
    /// time.
    /// </summary>
    public float timeSinceStarted;
    public Pool<Line> linePool = new();
    public Pool<Block> blockPool = new();
    public Pool<ParticleEffect> bombExplosionPool = new();
    /// <summary>
    /// Set by each new row and cleared when the field is found empty, so an emptied field pays its
    /// reward once and not on every frame until the next row.
    /// </summary>
    public bool startedNewLine;
    /// <summary>
    /// Refreshed only while startedNewLine is set, so it rests at 0 from a cleared field until the
    /// update after the next row.
    /// </summary>
    public int activeBlockCount;

    /// <summary>The field backdrop, stretched over the walled area once it is known.</summary>
    public SpriteRenderer? playAreaImage;

    /// <summary>The screen's backdrop, scaled to cover whatever the camera shows.</summary>
    public SpriteRenderer? backgroundImage;

    /// <summary>Plain bands in the bars' colours that carry the bars to the screen's top and bottom edges.</summary>
    public SpriteRenderer? headerFill;

    public SpriteRenderer? bottomFill;

    public const float SPACE_FACTOR = 0.25f;
    public const float PLAY_ANIMATION_TIME = 0.1f;

    /// <summary>
    /// What was built last of each kind. These are not cleared when the object leaves the field, so
    /// the block here may already be switched off.
    /// </summary>
    Block? lastBlock;
    Coin? lastCoin;
    Damage? lastDamage;
    Line? lastLine;

    // Bursts of destroyed blocks: pooled too, a busy field breaks several blocks a second.
    readonly Pool<ParticleEffect> burstPool = new();

    public float BlockWidth => blockWidth;

    public int BurstPoolCount => burstPool.Count;

    public Block? LastBlock => lastBlock;

    public Coin? LastCoin => lastCoin;

    public Damage? LastDamage => lastDamage;

    public Line? LastLine => lastLine;

    public float GetBlockSize() => blockWidth;

    /// <summary>
    /// Gives the copy its own pools, so that two walls do not hand out the same lines and blocks.
    /// </summary>
    protected override void OnCloned(Component source)
    {
        linePool = new Pool<Line>();
        blockPool = new Pool<Block>();
        bombExplosionPool = new Pool<ParticleEffect>();
    }

    protected override void OnStart()
    {
        if (blockTemplate == null)
        {
            // Made on request outside the play screen (the instance was asked for after the scene had gone): no field to run.
            Log.Error("Wall has no block template; the play field does not start.");
            // Switched off so that OnUpdate does not go on to build rows from the missing
            // template.
            Enabled = false;
            return;
        }
        // One below the start level, because BuildLineAndMove adds one before it builds: start
        // level 5 gives 4 here and a first row of round 5. A start level of 0 is held at 0, not
        // -1.
        round = Math.Max(0, Counts.Add(GameSession.Instance.StartLevel, -1));
        attack = SceneObject.FindObjectOfType<Attack>();
        // Must come before the other two: FitToScreen reads the wall positions and longLayout, and
        // the first row needs lineXStart, lineYStart and blockWidth.
        UpdatePlayAreaAndConfig();
        FitToScreen();
        Initdata();
    }

    public void UpdatePlayAreaAndConfig()
    {
        if (topWall != null && headerBarImage != null)
        {
            var h = headerBarImage.Position;
            topWall.Transform.Position = new Vector3(h.X, h.Y, 0f);
        }
        if (bottomWall != null && bottomBarImage != null)
        {
            bottomWall.Transform.Position = bottomBarImage.Position;
        }
        // Uses blockWidth as it stands before the long layout below shrinks it. With 1.54 a row
        // starts 0.77 - 0.25 = 0.52 above the top wall's centre.
        lineYStart = (topWall?.Transform.Position.Y ?? 0f) + 0.5f * blockWidth - SPACE_FACTOR;
        // Decided here and not in FitToScreen, so a window that changes shape in mid-game keeps
        // its wall positions and block sizes; only the view around them is fitted again.
        longLayout = PlaysLongLayout();
        if (longLayout)
        {
            if (leftWall != null)
            {
                leftWall.Transform.Position = new Vector3(-4.52f, 0f, 0f);
            }
            if (rightWall != null)
            {
                rightWall.Transform.Position = new Vector3(4.52f, 0f, 0f);
            }
            // The three values belong together: slots 1.25125 apart from -3.72 put the seventh
            // centre at about 3.79, inside the walls at ±4.52.
            scaleSize = 0.65f;
            lineXStart = -3.72f;
            blockWidth = 1.25125f;
        }
    }

    /// <summary>
    /// True for screens at least twice as tall as wide: 1080×2160 gives exactly 0.5 and counts as
    /// long, 1080×1920 gives 0.5625 and does not. The cast comes before the division, which would
    /// otherwise drop the fraction.
    /// </summary>
    public static bool CheckLongDeviceName() => (float)Screen.Width / Screen.Height <= 0.5f;

    /// <summary>The daily challenge always plays the normal layout, so its field is the same on every window (a taller one
    /// gets the bars' bands, not more rows); a replay plays the layout its game had.</summary>
    static bool PlaysLongLayout() => Replays.LongLayout ?? (GameSession.Instance.DailyGame == null && CheckLongDeviceName());

    /// <summary>
    /// Takes the level's settings over the field defaults, then builds the first row at once, so
    /// play does not open with an empty wait.
    /// </summary>
    public void Initdata()
    {
        var p = GameSession.Instance.ParameterData;
        waitSecondThenMove = p.WaitSecondThenMove;
        stepValue = p.StepHealth;
        showBigBlockPercent = p.ShowBigBlockPercent;
        bigBlockHealthPercent = p.BigBlockHealthPercent;
        bigBlockPerLine = p.BigBlockPerLine;
        initData = true;
        timeSinceStarted = GameTime.Time;
        BuildLineAndMove();
    }

    protected override void OnUpdate()
    {
        // A desktop window can change shape at any moment, mid-game too.
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight)
        {
            // Stands before the gameOver test, so the view still follows the window once play has
            // ended.
            FitToScreen();
        }
        if (gameOver)
        {
            return;
        }
        if (startedNewLine)
        {
            int count = 0;
            for (int i = 0; i < blockPool.Count; i++)
            {
                if (blockPool[i].SceneObject.ActiveSelf)
                {
                    count++;
                }
            }
            activeBlockCount = count;
            if (count == 0)
            {
                // A tenth of the newest row's health, rounded down and at least 1: step 2 at round
                // 37 gives 74 / 10 = 7.4, so 7, while round 3 gives 0.6 and pays 1.
                float r = MathF.Floor(stepValue * round / 10f);
                if (r < 1f)
                {
                    r = 1f;
                }
                GamePlayUIController.Instance.ShowClearReward(r);
                startedNewLine = false;
            }
        }
        // Counts from the last beat actually run, so at most one row is built per update and
        // lateness is not caught up: with a wait of 3 seconds, a row at 3.02 puts the next at 6.02
        // or later.
        if (GameTime.Time - timeSinceStarted >= waitSecondThenMove)
        {
            BuildLineAndMove();
        }
    }

    public void BuildLineAndMove()
    {
        timeSinceStarted = GameTime.Time;
        round = Counts.Add(round, 1);
        BuildANewLine(Counts.Multiply(stepValue, round));
        float speed = GameSession.Instance.ParameterData.SpeedMoveLine;
        // One block width per beat makes room for the next row, which appears at the same world
        // height however far the wall has slid.
        float target = Transform.Position.Y - blockWidth;
        Tweens.MoveLocalY(Transform, target, speed).SetEase(Ease.Linear);
    }

    public void BuildANewLine(int health)
    {
        lastLine = null;
        startedNewLine = true;
        var start = new Vector3(lineXStart, lineYStart, 0f);
        var line = linePool.FirstFree();
        if (line != null)
        {
            line.Transform.SetParent(Transform, true);
            line.SceneObject.Name = "Line";
            line.Transform.Position = start;
            // Done before any slot is filled: the old row's blocks, big block count and coin and
            // weapon flags would otherwise steer the choices below.
            line.ResetForNewRow();
            line.SceneObject.SetActive(true);
        }
        else
        {
            // Lines have no template: they are built here.
            var obj = new SceneObject("Line", Transform);
            obj.Transform.Position = start;
            line = obj.AddComponent<Line>();
            linePool.Add(line);
        }
        lastLine = line;
        line.SetParent(this);
        // Holds the row's health, not its index: with step 2 the third row has 6.
        line.LineNo = health;
        int slots = line.GetMaxOfBlock();
        for (int slot = 0; slot < slots; slot++)
        {
            // Tried in turn, so a slot holds one thing at most: a coin is considered only where no
            // block came, a weapon pickup only where neither did. The calls also draw random
            // numbers, so their order shapes the field.
            if (WillCreateBlock(line))
            {
                var block = InitBlock(slot, line);
                int h = CreateBigBlock(line) ? Counts.Scale(bigBlockHealthPercent, health) : health;
                block.SetBlockHealth(h);
                // Must happen before the next slot, since WillCreateBlock looks at the line's
                // block count.
                line.SetBLockToLine(block);
            }
            else if (WillCreateCoin(line))
            {
                InitCoin(slot, line);
            }
            else if (WillCreateDamage(line))
            {
                InitDamage(slot, line);
            }
        }
    }

    Vector3 SlotPosition(int sort) => new(blockWidth * sort + lineXStart, lineYStart, 1f);

    /// <summary>
    /// Places the block but neither sets its health nor adds it to the line's list; BuildANewLine
    /// does both afterwards.
    /// </summary>
    public Block InitBlock(int sort, Line line)
    {
        var scale = new Vector3(scaleSize, scaleSize, 1f);
        var block = blockPool.Take(blockTemplate!, line.Transform, out bool made)!;
        // A block from the pool still hangs under its former line and carries its former state, so
        // it is moved to the new line and reset. A new one was made under this line already.
        if (!made)
        {
            block.Transform.SetParent(line.Transform, true);
            block.Transform.LocalScale = scale;
            block.Transform.Position = SlotPosition(sort);
            block.SetParent(line);
            block.SceneObject.SetActive(true);
            block.ResetBlock();
            lastBlock = block;
            return block;
        }
        var obj = block.SceneObject;
        obj.Transform.Position = SlotPosition(sort);
        obj.Transform.LocalEulerAngles = Vector3.Zero;
        obj.Transform.LocalScale = scale;
        obj.SetActive(true);
        block.SetParent(line);
        lastBlock = block;
        return block;
    }

    /// <summary>
    /// Coins are instantiated each time, not pooled, as a row has one at most. The coin is told its
    /// line, whose HadCoin flag WillCreateCoin has already set.
    /// </summary>
    public void InitCoin(int sort, Line line)
    {
        var obj = SceneObject.Instantiate(coinTemplate!, line.Transform);
        obj.Transform.Position = SlotPosition(sort);
        obj.Transform.LocalEulerAngles = Vector3.Zero;
        obj.SetActive(true);
        lastCoin = obj.GetComponent<Coin>();
        lastCoin?.SetParent(line);
    }

    public void InitDamage(int sort, Line line)
    {
        var obj = SceneObject.Instantiate(damageTemplate!, line.Transform);
        obj.Transform.Position = SlotPosition(sort);
        obj.Transform.LocalEulerAngles = Vector3.Zero;
        obj.SetActive(true);
        lastDamage = obj.GetComponent<Damage>();
        lastDamage?.SetParent(line);
    }

    public static bool WillCreateBlock(Line line)
    {
        int r = GameRandom.Field.RangeInclusive(0, 9);
        // An empty line always takes a block, so slot 0 is never left out and no row starts
        // without one. Later slots take one for 6 to 9, four values of ten. The number is drawn in
        // either case, which keeps the count of draws independent of the outcome.
        return line.GetNumberOfBlock() == 0 || r > 5;
    }

    public bool CreateBigBlock(Line line)
    {
        int r = GameRandom.Field.RangeInclusive(1, 99);
        // At 0.2 the numbers 1 to 20 pass, until the line has bigBlockPerLine big ones. A true
        // result is counted at once, so call this once per block.
        if (showBigBlockPercent * 100f >= r && line.GetBigBlockNumber() < bigBlockPerLine)
        {
            line.IncreaseBigBlockNumber();
            return true;
        }
        return false;
    }

    public static bool WillCreateCoin(Line line)
    {
        if (line.HadCoin)
        {
            return false;
        }
        int r = GameRandom.Field.RangeInclusive(0, 99);
        if (GameSession.Instance.ParameterData.IncreaseCoin >= r / 100f)
        {
            // Marks the line before the coin exists. While the flag is set, ShouldRemoveLine keeps
            // the line in the field even without blocks, so a true result has to be followed by
            // InitCoin.
            line.HadCoin = true;
            return true;
        }
        return false;
    }

    public static bool WillCreateDamage(Line line)
    {
        if (line.HadDamage)
        {
            return false;
        }
        int r = GameRandom.Field.RangeInclusive(1, 99);
        // With IncreaseDamage at 0.25 the numbers 1 to 25 pass. The range starts at 1, so a chance
        // of 0 gives no pickup.
        if (GameSession.Instance.ParameterData.IncreaseDamage >= r / 100f)
        {
            line.HadDamage = true;
            return true;
        }
        return false;
    }

    public void GameOver()
    {
        // Several blocks of one row can reach the lose line together; only the first call may pay
        // coins and count the game.
        if (gameOver)
        {
            return;
        }
        Tweens.CancelAll();
        attack?.DestroyAllWeapons();
        attack?.LogWeaponsUsed();
        gameOver = true;
        SoundFxController.Instance.PlayGameOverSoundFx();
        StopAllRoutines();
        var session = GameSession.Instance;
        if (Replays.Watching)
        {
            // Watching pays nothing and counts nothing.
            Replays.StopWatching();
            return;
        }
        Replays.EndGame(session.CurrentScore, session.CurrentCoin);
        if (session.DailyGame != null)
        {
            DailyChallenge.RecordScore(session.DailyGame, session.CurrentScore);
        }
        UpdateTotalCoin();
        SettingsStore.AddInt("GameOverVideoRequestCount", 1);
        // Read after the increase, so this game is included: from a stored count of 3 it becomes 4
        // and takes the advert branch below.
        int n = SettingsStore.GetInt("GameOverVideoRequestCount", 0);
        // Counters stop at their largest value rather than wrapping round to a negative one.
        int v = (int)Math.Clamp((long)stepValue * round, int.MinValue, int.MaxValue);
        if (SettingsStore.GetInt("HighestLevelReached", 1) < v)
        {
            SettingsStore.SetInt("HighestLevelReached", v);
        }
        Log.Info("round * stepValue: " + v.ToString(CultureInfo.InvariantCulture));
        if (n >= 4)
        {
            AdManager.Instance.ShowGameoverAdInterstitial();
        }
        else
        {
            GameSession.Instance.IsFromGameplay = true;
            SceneLoader.Instance.LoadGameOverScene();
        }
    }

    public static void UpdateTotalCoin()
    {
        PlayerProgress.AddCoins(GameSession.Instance.CurrentCoin);
    }

    // Geometry helpers for aiming and bombs.

    float LeftX => leftWall?.Transform.Position.X ?? -5.4f;

    float RightX => rightWall?.Transform.Position.X ?? 5.4f;

    /// <summary>
    /// Looks at X only, and a point exactly on a side wall's centre counts as inside.
    /// </summary>
    public bool IsPointInPlayView(Vector3 _point) => !(_point.X < LeftX) && !(_point.X > RightX);

    public bool IsPointInPlayView(Vector2 _point) => IsPointInPlayView(new Vector3(_point, 0f));

    /// <summary>
    /// For a point beyond a side wall, gives a spot 0.1 inside that wall; zero means that the point
    /// lies between them.
    /// </summary>
    public Vector3 GetWallPositionRelativeToAPoint(Vector3 _point)
    {
        if (_point.X < LeftX)
        {
            return new Vector3(LeftX + 0.1f, leftWall?.Transform.Position.Y ?? 0f, 0f);
        }
        if (_point.X > RightX)
        {
            return new Vector3(RightX - 0.1f, rightWall?.Transform.Position.Y ?? 0f, 0f);
        }
        return Vector3.Zero;
    }

    /// <summary>
    /// Finds where the line through A1 and A2 meets the side wall that A1 lies beyond, so A1 has to
    /// be outside the walls. With the left wall at -5.4, A1 (-9.3, 4) and A2 (-1.3, 0): the wall
    /// line is x = -5.3, mu = 4 / 8 = 0.5 and the result is (-5.3, 2).
    /// </summary>
    public Vector2 GetIntersectionPointCoordinates(Vector2 A1, Vector2 A2)
    {
        var w = GetWallPositionRelativeToAPoint(new Vector3(A1, 0f));
        float h = Screen.Height;
        var B1 = new Vector2(w.X, -h * 0.5f);
        var B2 = new Vector2(w.X, h * 0.5f);
        float tmp = (A2.Y - A1.Y) * (B2.X - B1.X) - (A2.X - A1.X) * (B2.Y - B1.Y);
        // Zero when A1 and A2 share the same X: that line runs parallel to the wall and has no
        // crossing to divide out.
        if (tmp == 0f)
        {
            return Vector2.Zero;
        }
        float mu = ((B1.Y - A1.Y) * (B2.X - B1.X) - (B1.X - A1.X) * (B2.Y - B1.Y)) / tmp;
        return new Vector2(A1.X + (A2.X - A1.X) * mu, A1.Y + (A2.Y - A1.Y) * mu);
    }

    /// <summary>
    /// Keeps a bomb's centre half a block away from the walls: with sides at ±5.4 and blocks of
    /// 1.54, X stays within ±4.63, so 5.2 becomes 4.63. A missing top or bottom wall counts as
    /// infinitely far and sets no limit.
    /// </summary>
    public Vector3 GetCorrectBombPosition(Vector3 pos)
    {
        float b = blockWidth * 0.5f;
        float bottom = bottomWall?.Transform.Position.Y ?? float.NegativeInfinity;
        float top = topWall?.Transform.Position.Y ?? float.PositiveInfinity;
        var result = pos;
        if (pos.X < LeftX + b)
        {
            result.X = LeftX + b;
        }
        if (pos.X > RightX - b)
        {
            result.X = RightX - b;
        }
        if (pos.Y < bottom + b)
        {
            result.Y = bottom + b;
        }
        if (pos.Y > top - b)
        {
            result.Y = top - b;
        }
        return result;
    }

    public ParticleEffect GetOrCreateBombExplosionEffect(Vector2 pos)
    {
        var at = new Vector3(pos.X, pos.Y, 0f);
        var effect = bombExplosionPool.Take(bombExplosionEffect!, null, out _)!;
        effect.Transform.Position = at;
        effect.SceneObject.SetActive(true);
        return effect;
    }

    /// <summary>Plays a destroyed block's burst in its colour, from the pool.</summary>
    public void PlayBlockBurst(SceneObject template, Vector2 pos, Color color)
    {
        var at = new Vector3(pos.X, pos.Y, 0f);
        var effect = ParticleEffect.TakeFromPool(burstPool, template);
        if (effect == null)
        {
            return;
        }
        // Position and colour are set before the effect is switched on, so it does not appear with
        // those of its last use.
        effect.Transform.Position = at;
        effect.StartColor = color;
        effect.SceneObject.SetActive(true);
    }

    /// <summary>Destroys every block in the field as a hit would (debug key).</summary>
    public void BreakAllBlocks()
    {
        for (int i = 0; i < blockPool.Count; i++)
        {
            var b = blockPool[i];
            if (b.SceneObject.ActiveSelf)
            {
                b.AddDamageToBlock(b.GetBlockHealth());
            }
        }
    }

    public void PlayHitSound()
    {
        // A hit during a playing sound is dropped, so rapid hits neither restart nor stack it.
        if (audioSource == null || audioSource.IsPlaying)
        {
            return;
        }
        if (audioSource.Clip == null)
        {
            audioSource.Clip = hitClip;
        }
        audioSource.Play();
    }
}
