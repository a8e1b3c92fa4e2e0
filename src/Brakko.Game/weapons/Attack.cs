/*
 * Refills the two carried weapons each frame, then reads the touches: a lift places a bomb when
 * one is selected, and otherwise ends a swipe that ThrowOnLift clips to the field, ShootSetup
 * checks and measures, and Shoot turns into pooled projectiles. Stock, timer, total and WeaponInfo
 * fields ending in 1 belong to the selected weapon and those ending in 2 to the other one, while
 * weaponData, currentTotalWeapon, used and the pools stay with the carried slot. After
 * currentWeaponId changes, InitWeapon has to run before InitWeaponInfo, and InitWeaponInfo once
 * per switch, because it swaps stocks and timers.
 */
using System.Collections;
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Turns swipes into throws and taps into bombs, and keeps the two carried weapons' stocks, refill and pools.</summary>
public sealed class Attack : Component
{
    /// <summary>
    /// Length of the per-touch arrays and also the cap on the touch index in OnUpdate; a cap above
    /// the length would make touchReact index past the arrays.
    /// </summary>
    const int TOUCH_SLOTS = 4;
    /// <summary>
    /// World units around a throw's starting point in which ShootSetup looks for a wall and a block
    /// together.
    /// </summary>
    const float CROWD_RADIUS = 0.45f;
    /// <summary>
    /// Seconds between two units of one stream: 5 units have four gaps, so about 0.4 seconds pass
    /// from first to last.
    /// </summary>
    const float STREAM_GAP = 0.1f;

    // Input
    public bool[] isValidShotTouch = new bool[TOUCH_SLOTS];
    public float[] timeDownTouch = new float[TOUCH_SLOTS];
    public float[] timePassedTouch = new float[TOUCH_SLOTS];
    public Vector2[] startPosTouch = new Vector2[TOUCH_SLOTS];
    public Vector2[] endPosTouch = new Vector2[TOUCH_SLOTS];
    /// <summary>
    /// This value and the five below hold only until OnStart, where Initdata overwrites them from
    /// the session's ParameterData.
    /// </summary>
    public float standardDistance = 0.05f;
    public float standardMinTimepass = 0.01f;
    public float standardMaxTimepass = 2f;
    public float speedFactor = 10f;
    public float minSpeedFactor = 10f;
    public float maxSpeedFactor = 120f;
    bool mCanShoot = true;
    public SceneObject? currentEvent;
    public SceneObject? bottomWall;
    public SceneObject? topWall;

    // Supply
    int currentWeaponId;
    public WeaponData? weaponData1;
    public WeaponData? weaponData2;
    public int currentTotalWeapon1;
    public int currentTotalWeapon2;
    public SceneObject? weaponTemplate;
    WeaponInfo.Type typeOfWeapon;
    public WeaponInfo? weaponInfo1;
    public WeaponInfo? weaponInfo2;
    public int TotalWeaponAmount1;
    public int RemainWeaponAmount1;
    public int TotalWeaponAmount2;
    public int RemainWeaponAmount2;
    public float timer1;
    public float timer2;
    public RadialProgress? loadingProgress1;
    public RadialProgress? loadingProgress2;
    int weaponDamage;
    public bool gameStarted;
    public Pool<SceneObject> weapon1Pool = new();
    public Pool<SceneObject> weapon2Pool = new();
    public SceneObject? weapon;
    public Bomb? bomb;
    public Kunai? kunai;
    public Shuriken? shuriken;
    public Vector2 currentDir;
    public Vector3 currentAngle;
    public Vector3 originAngle;
    public WeaponManager? weaponManager;
    public GamePlayUIController? gamePlayUIController;
    public WeaponLoader? weaponLoader;

    // Units of each carried weapon thrown or placed this game, for the log.
    int used1;
    int used2;

    readonly List<Collider2D> overlaps = new();
    readonly WaitForSeconds streamGap = new(STREAM_GAP);
    Wall? wall;

    public bool CanShoot { get => mCanShoot; set => mCanShoot = value; }
    public int CurrentWeaponId { get => currentWeaponId; set => currentWeaponId = value; }
    public WeaponInfo.Type TypeOfWeapon { get => typeOfWeapon; set => typeOfWeapon = value; }
    public int WeaponDamage { get => weaponDamage; set => weaponDamage = value; }

    static int Slot1Id => GameSession.Instance.PlayerData.WeaponSlotId1;

    static int Slot2Id => GameSession.Instance.PlayerData.WeaponSlotId2;

    /// <summary>
    /// Asks Wall.Instance again once the kept wall is destroyed, so a stale reference is not used.
    /// </summary>
    Wall Field => wall != null && !wall.IsDestroyed ? wall : wall = Wall.Instance;

    protected override void OnStart()
    {
        currentWeaponId = Slot1Id;
        weaponManager = GetComponent<WeaponManager>();
        gamePlayUIController = SceneObject.FindObjectOfType<GamePlayUIController>();
        weaponLoader = SceneObject.FindObjectOfType<WeaponLoader>();
        wall = Wall.Instance;

        weaponData1 = weaponManager!.LoadWeaponData(Slot1Id);
        RemainWeaponAmount1 = TotalWeaponAmount1 = currentTotalWeapon1 = weaponData1.amount;
        // An id of zero or less means no second weapon: weaponData2 stays null and both amounts
        // stay 0, and that null is what makes InitWeaponInfo and refillWeapon skip the second
        // ring.
        if (Slot2Id <= 0)
        {
            currentTotalWeapon2 = 0;
            loadingProgress2?.SceneObject.SetActive(false);
        }
        else
        {
            weaponData2 = weaponManager.LoadWeaponData(Slot2Id);
            RemainWeaponAmount2 = currentTotalWeapon2 = weaponData2.amount;
            loadingProgress2?.SceneObject.SetActive(true);
        }
        TotalWeaponAmount2 = currentTotalWeapon2;
        Log.Info("Carrying weapons " + Slot1Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " and "
            + Slot2Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
        // Comes last because it reads the slot data, the carried totals and currentWeaponId set
        // above.
        Initdata();
    }

    void Initdata()
    {
        var m = GameSession.Instance.ParameterData;
        standardDistance = m.minDistanceSwipe;
        standardMinTimepass = m.minTimeSwipe;
        standardMaxTimepass = m.maxTimeSwipe;
        speedFactor = m.speedFactorWeapon;
        minSpeedFactor = m.minSpeedWeapon;
        maxSpeedFactor = m.maxSpeedWeapon;
        InitWeapon();
        InitWeaponInfo();
    }

    /// <summary>
    /// Keeps the template, its WeaponInfo and its type in step with currentWeaponId:
    /// GetOrCreateWeapon copies this template, and touchReact chooses between bomb and throw by
    /// this type.
    /// </summary>
    public void InitWeapon()
    {
        weaponTemplate = weaponManager!.GetWeaponToAttack(currentWeaponId);
        weaponInfo1 = weaponTemplate.GetComponent<WeaponInfo>();
        typeOfWeapon = weaponInfo1!.WeaponType;
        int otherId;
        if (currentWeaponId == Slot1Id)
        {
            otherId = Slot2Id;
            if (otherId <= 0)
            {
                return;
            }
        }
        else
        {
            otherId = Slot1Id;
        }
        weaponInfo2 = weaponManager.GetWeaponToAttack(otherId).GetComponent<WeaponInfo>();
    }

    public void InitWeaponInfo()
    {
        // The first call swaps nothing, since OnStart has just filled the stocks with slot 1
        // selected. Later calls do: with 3 of 5 left on the selected weapon and 1 of 2 on the
        // other, a switch leaves RemainWeaponAmount1 at 1 of 2 and RemainWeaponAmount2 at 3 of 5,
        // and a half-run refill timer travels with its stock.
        if (gameStarted)
        {
            (timer1, timer2) = (timer2, timer1);
            (RemainWeaponAmount1, RemainWeaponAmount2) = (RemainWeaponAmount2, RemainWeaponAmount1);
        }
        else
        {
            gameStarted = true;
        }
        bool selectedIsSlot1 = currentWeaponId == Slot1Id;
        var s = selectedIsSlot1 ? weaponData1 : weaponData2;
        var o = selectedIsSlot1 ? weaponData2 : weaponData1;
        if (s != null && weaponInfo1 != null)
        {
            CopyInto(s, weaponInfo1);
            weaponDamage = s.damage;
            // Totals are not swapped but read again from the carried slot, so units gained from
            // pickups survive a switch.
            TotalWeaponAmount1 = selectedIsSlot1 ? currentTotalWeapon1 : currentTotalWeapon2;
        }
        if (o != null && weaponInfo2 != null)
        {
            CopyInto(o, weaponInfo2);
            TotalWeaponAmount2 = selectedIsSlot1 ? currentTotalWeapon2 : currentTotalWeapon1;
        }
        if (weaponInfo1 != null)
        {
            loadingProgress1?.SetLoadingStatus(RingValue(timer1, weaponInfo1.TimeDelayRefill, RemainWeaponAmount1, TotalWeaponAmount1));
        }
        if (weaponData2 != null && weaponInfo2 != null)
        {
            loadingProgress2?.SetLoadingStatus(RingValue(timer2, weaponInfo2.TimeDelayRefill, RemainWeaponAmount2, TotalWeaponAmount2));
        }
        InitWeaponAmountText();
    }

    /// <summary>
    /// Overwrites the template's own stats with the loaded ones; projectiles later receive them
    /// through UpdateWeaponInfo(weaponInfo1). A stat added to WeaponData needs a line here to
    /// travel the same way.
    /// </summary>
    static void CopyInto(WeaponData d, WeaponInfo info)
    {
        info.TimeDelayRefill = d.delayRefill;
        info.WeaponSpeed = d.speed;
        info.BounceNumber = d.rebounce;
        info.WeaponAmount = d.amount;
        info.Range = d.range;
        info.Lifetime = d.lifetime;
        info.DamageRatioAt2ndBound = d.damageRatioAt2ndBound;
        info.DamageRatioAt3rdBound = d.damageRatioAt3rdBound;
        info.SplitAngle = d.splitAngle;
        info.Damage = d.damage;
    }

    /// <summary>
    /// Counts the running refill as part of a unit: timer 1 of delay 4 with 2 of 5 left gives (0.25
    /// + 2) / 5 = 0.45. A total of zero returns 0 and a delay of zero adds no part, which avoids
    /// dividing by zero.
    /// </summary>
    static float RingValue(float timer, float delay, int remain, int total)
    {
        if (total <= 0)
        {
            return 0f;
        }
        float part = delay > 0f ? timer / delay : 0f;
        return (part + remain) / total;
    }

    public void InitWeaponAmountText()
    {
        var ui = gamePlayUIController;
        if (ui == null)
        {
            return;
        }
        ui.TotalWeaponText = TotalWeaponAmount1;
        ui.RemainWeaponText = RemainWeaponAmount1;
    }

    void ShowRemain()
    {
        if (gamePlayUIController != null)
        {
            gamePlayUIController.RemainWeaponText = RemainWeaponAmount1;
        }
    }

    /// <summary>
    /// Counts whole units only. The cast keeps 3 of 4 at 0.75, where integer division would give 0.
    /// While stock is below its total, refillWeapon soon redraws the ring with the refill part
    /// added.
    /// </summary>
    void ShowSelectedRing() =>
        loadingProgress1?.SetLoadingStatus(TotalWeaponAmount1 > 0 ? (float)RemainWeaponAmount1 / TotalWeaponAmount1 : 0f);

    // Per frame: refill, then the touches.

    protected override void OnUpdate()
    {
        if (Field.gameOver)
        {
            return;
        }
        // Runs ahead of the touch checks, so stock also grows with no finger down or while
        // mCanShoot is false; a refilled unit of the selected weapon sets that flag back to true.
        refillWeapon();
        currentEvent = EventSystem.SelectedObject;
        int count = Input.TouchCount;
        if (count == 0 || !mCanShoot || GameSession.Instance.PauseGame)
        {
            return;
        }
        // Only four slots are tracked; further fingers are ignored.
        if (count > TOUCH_SLOTS)
        {
            count = TOUCH_SLOTS;
        }
        for (int i = 0; i < count; i++)
        {
            touchReact(Input.GetTouch(i), i);
        }
    }

    static Vector2 WorldPoint(Touch touch)
    {
        // Without a main camera the touch position is returned unconverted.
        var cam = Camera.Main;
        if (cam == null)
        {
            return touch.Position;
        }
        var w = cam.ScreenToWorldPoint(new Vector3(touch.Position, 0f));
        return new Vector2(w.X, w.Y);
    }

    void touchReact(Touch touch, int touchID)
    {
        float now = GameTime.Time;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                isValidShotTouch[touchID] = true;
                timeDownTouch[touchID] = now;
                startPosTouch[touchID] = WorldPoint(touch);
                break;
            case TouchPhase.Moved:
                // A move that comes later than standardMaxTimepass voids the swipe until the next
                // Began in this slot; with a limit of 2 seconds, a move 2.1 seconds after
                // touch-down does so. Bombs do not look at this flag.
                if (now - timeDownTouch[touchID] > standardMaxTimepass)
                {
                    isValidShotTouch[touchID] = false;
                }
                break;
            case TouchPhase.Ended:
                if (typeOfWeapon == WeaponInfo.Type.Bomb)
                {
                    PlaceBomb(touch, touchID);
                }
                else
                {
                    ThrowOnLift(touch, touchID, now);
                }
                break;
        }
    }

    /// <summary>
    /// Stock, selected object and lift point are checked before a bomb is taken from the pool, so a
    /// refused tap costs nothing. Only where the finger lifts counts, not where it went down or how
    /// long it stayed.
    /// </summary>
    void PlaceBomb(Touch touch, int touchID)
    {
        if (RemainWeaponAmount1 < 1)
        {
            return;
        }
        if (EventSystem.SelectedObject != null)
        {
            return;
        }
        endPosTouch[touchID] = WorldPoint(touch);
        if (!mCanShoot || !Field.IsPointInPlayView(endPosTouch[touchID]))
        {
            return;
        }
        weapon = GetOrCreateWeapon(currentWeaponId);
        bomb = weapon.GetComponent<Bomb>();
        if (bomb == null)
        {
            return;
        }
        bomb.Revive();
        bomb.UpdateWeaponInfo(weaponInfo1!);
        var p = Field.GetCorrectBombPosition(new Vector3(endPosTouch[touchID], 0f));
        weapon.Transform.Position = new Vector3(p.X, p.Y, 0f);
        // Nothing is thrown: the placement answers with a sound of its own.
        SoundFxController.Instance.PlayBombPlaceSoundFx();
        DecreseRemainWeaponAmount();
        ShowSelectedRing();
    }

    void ThrowOnLift(Touch touch, int touchID, float now)
    {
        timePassedTouch[touchID] = now - timeDownTouch[touchID];
        endPosTouch[touchID] = WorldPoint(touch);
        if (!isValidShotTouch[touchID] || !mCanShoot)
        {
            return;
        }
        var start = startPosTouch[touchID];
        var end = endPosTouch[touchID];
        var actualStart = start;
        var actualEnd = end;
        // Only the point the projectile starts from is moved to the edge: a swipe that begins
        // outside the play view and ends inside starts where its path crosses in. When the end is
        // outside, the start is passed on as it is. Direction and speed still come from the raw
        // points.
        bool endInside = Field.IsPointInPlayView(end);
        if (endInside && !Field.IsPointInPlayView(start))
        {
            actualStart = Field.GetIntersectionPointCoordinates(start, end);
        }
        else if (!endInside)
        {
            actualEnd = Field.GetIntersectionPointCoordinates(end, start);
        }
        ShootSetup(start, end, actualStart, actualEnd, timePassedTouch[touchID]);
        // One touch gives one attempt, whether or not ShootSetup lets it through.
        isValidShotTouch[touchID] = false;
    }

    void ShootSetup(Vector2 startPos, Vector2 endPos, Vector2 actualStart, Vector2 actualEnd, float timePassed)
    {
        overlaps.Clear();
        Physics2D.OverlapCircle(actualStart, CROWD_RADIUS, overlaps);
        // A start with both a wall and a block in reach is refused; either one alone does not stop
        // the throw. Colliders are told apart by object name, so renaming those objects changes
        // this check, and a name holding both tags counts as a wall.
        bool nearWall = false;
        bool nearBlock = false;
        for (int i = 0; i < overlaps.Count; i++)
        {
            string n = overlaps[i].SceneObject.Name;
            if (n.Contains(Const.WALL_TAG, StringComparison.Ordinal))
            {
                nearWall = true;
            }
            else if (n.Contains(Const.BLOCK_TAG, StringComparison.Ordinal))
            {
                nearBlock = true;
            }
            if (nearWall && nearBlock)
            {
                overlaps.Clear();
                return;
            }
        }
        overlaps.Clear();

        var delta = endPos - startPos;
        // Normalizing a zero vector would give NaN, so a lift exactly on the starting point gets a
        // zero direction instead.
        var direction = delta.LengthSquared() > 0f ? Vector2.Normalize(delta) : Vector2.Zero;
        float d = MathF.Sqrt((startPos.X - endPos.X) * (startPos.X - endPos.X) + (startPos.Y - endPos.Y) * (startPos.Y - endPos.Y));
        // World units per second times the factor, held within the limits: with factor 10 and
        // limits 10 and 120, 2 units in 0.25 seconds give 80, while 0.5 units in 1 second give 5
        // and are raised to 10. A positive distance in zero time is infinite and becomes the
        // maximum.
        float speed = Clamp(d / timePassed * speedFactor, minSpeedFactor, maxSpeedFactor);
        // Both differences run from end to start, opposite to direction; the launch below adds 90
        // degrees to get the projectile's z rotation.
        float a = Util.utilizer.DistanceToAngleInDegree(startPos.Y - endPos.Y, startPos.X - endPos.X);
        if (!verifyShot(d, timePassed, startPos))
        {
            return;
        }
        if (weaponLoader != null && weaponLoader.switchingWeapon)
        {
            return;
        }
        if (RemainWeaponAmount1 < 1)
        {
            return;
        }
        // The whole remaining stock is passed as the count, so one swipe with 4 plain kunai left
        // starts a stream of 4. The triple kinds do not use the count beyond Shoot's first check.
        StartRoutine(Shoot(actualStart, direction, speed, a + 90f, RemainWeaponAmount1, weaponInfo1!));
    }

    static float Clamp(float v, float min, float max)
    {
        if (v < min)
        {
            return min;
        }
        if (v > max)
        {
            return max;
        }
        return v;
    }

    /// <summary>
    /// A distance equal to standardDistance passes. The start is judged by the raw touch point, not
    /// by the one clipped to the play view.
    /// </summary>
    bool verifyShot(float distance, float time, Vector2 startPos)
    {
        if (distance < standardDistance)
        {
            return false;
        }
        return ValidateStartPosittion(startPos);
    }

    /// <summary>
    /// The walls limit only the height, and a start exactly at a wall's Y is refused; an unset wall
    /// drops its limit. Inactive blocks in the pool are passed over, as they are not in play.
    /// </summary>
    bool ValidateStartPosittion(Vector2 startPos)
    {
        var field = Field;
        if (bottomWall != null && startPos.Y <= bottomWall.Transform.Position.Y)
        {
            return false;
        }
        if (topWall != null && startPos.Y >= topWall.Transform.Position.Y)
        {
            return false;
        }
        // Every block of the field comes from the wall's pool; the active ones are on the field.
        var blocks = field.blockPool;
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b.SceneObject.ActiveInHierarchy && StartInsiteOfBlockRange(startPos, field.BlockWidth, b))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Tests a square around the block's position, not a circle: with blockWidth 1 the half side is
    /// 0.7, so a point 0.6 away on both axes is inside, and one 0.8 away on either axis is outside.
    /// </summary>
    public static bool StartInsiteOfBlockRange(Vector2 startPos, float blockWidth, Block block)
    {
        float h = blockWidth * 0.5f + 0.2f;
        var p = block.Transform.Position;
        return MathF.Abs(p.Y - startPos.Y) < h && MathF.Abs(p.X - startPos.X) < h;
    }

    void checkWeaponCanShot() => mCanShoot = RemainWeaponAmount1 > 0;

    // Supply

    /// <summary>The first free projectile of the slot's pool, or a new copy when all are in flight.</summary>
    public SceneObject GetOrCreateWeapon(int weaponId)
    {
        // New copies are made from weaponTemplate whatever id is passed, so the template must
        // already belong to weaponId. Callers here pass currentWeaponId, for which InitWeapon and
        // Shoot load it. An id other than slot 1's uses the second pool.
        var pool = weaponId == Slot1Id ? weapon1Pool : weapon2Pool;
        var taken = pool.Take(weaponTemplate!, null, out _)!;
        // A placeholder at z = 1; the caller has to set the real position, at z = 0.
        taken.Transform.Position = new Vector3(0f, 0f, 1f);
        return taken;
    }

    public IEnumerator Shoot(Vector2 startPos, Vector2 direction, float speed, float weaponAngle, int bulletCount, WeaponInfo wpInfo)
    {
        // The stock must still cover the count when the routine gets here; otherwise nothing is
        // thrown.
        if (RemainWeaponAmount1 < 1 || bulletCount > RemainWeaponAmount1)
        {
            yield break;
        }
        weaponTemplate = weaponManager!.GetWeaponToAttack(currentWeaponId);
        originAngle = new Vector3(0f, 0f, weaponAngle);
        var kind = wpInfo.WeaponType;
        // A triple kind releases one fan of three and ends, with no stream to follow.
        if (kind == WeaponInfo.Type.Triple_Kunai)
        {
            TripleKunai(startPos, direction, speed, weaponAngle, wpInfo.SplitAngle);
            yield break;
        }
        if (kind == WeaponInfo.Type.Triple_Shuriken)
        {
            TripleShuriken(startPos, direction, speed, wpInfo.SplitAngle);
            yield break;
        }
        // The count was fixed at the swipe, so units refilled meanwhile do not lengthen the
        // stream. currentWeaponId and weaponInfo1 are read anew for each unit, so after a switch
        // to a matching kind the rest of the stream throws and spends the newly selected weapon.
        for (int i = 0; i < bulletCount; i++)
        {
            if (kind != WeaponInfo.Type.Kunai && kind != WeaponInfo.Type.Shuriken)
            {
                Log.Error("Weapon type not found!");
                yield break;
            }
            // After a switch mid-stream the selected weapon may be of another kind; its objects never get this kind's behaviour.
            if (!SelectedKindMatches(kind))
            {
                yield break;
            }
            weapon = GetOrCreateWeapon(currentWeaponId);
            if (kind == WeaponInfo.Type.Kunai)
            {
                kunai = weapon.GetComponent<Kunai>()!;
                kunai.Revive();
                kunai.UpdateWeaponInfo(weaponInfo1!);
                weapon.Transform.LocalEulerAngles = originAngle;
                weapon.Transform.Position = new Vector3(startPos, 0f);
                SetSpinSpeedOfWeapon(speed);
            }
            else
            {
                shuriken = weapon.GetComponent<Shuriken>()!;
                shuriken.Revive();
                shuriken.UpdateWeaponInfo(weaponInfo1!);
                SetSpinSpeedOfWeapon(speed);
                weapon.Transform.Position = new Vector3(startPos, 0f);
            }
            SetVelocity(weapon, direction * speed);
            DecreseRemainWeaponAmount();
            ShowSelectedRing();
            yield return streamGap;
        }
    }

    /// <summary>
    /// Plain and triple kinds match because both are thrown through the same component, Kunai or
    /// Shuriken. For another kind, GetComponent in the stream could return null and Revive would
    /// fail. Shoot passes only the two plain kinds, so whatever is not Kunai is treated as
    /// Shuriken.
    /// </summary>
    bool SelectedKindMatches(WeaponInfo.Type kind)
    {
        var t = typeOfWeapon;
        if (kind == WeaponInfo.Type.Kunai)
        {
            return t == WeaponInfo.Type.Kunai || t == WeaponInfo.Type.Triple_Kunai;
        }
        return t == WeaponInfo.Type.Shuriken || t == WeaponInfo.Type.Triple_Shuriken;
    }

    static void SetVelocity(SceneObject obj, Vector2 velocity)
    {
        var body = obj.GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.Velocity = velocity;
        }
    }

    /// <summary>
    /// Standard rotation, counter-clockwise for positive degrees and with the length kept: (1, 0)
    /// turned by 90 becomes (0, 1).
    /// </summary>
    static Vector2 Turn(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r);
        float s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    void TripleKunai(Vector2 startPos, Vector2 direction, float speed, float weaponAngle, int split)
    {
        // ReleaseKunai reads currentDir and currentAngle, so both are set before each call and
        // turned by the same amount to keep rotation and flight in line. With weaponAngle 90 and
        // split 15 the three rotations are 90, 75 and 105.
        currentDir = direction;
        currentAngle = originAngle;
        ReleaseKunai(startPos, speed);
        currentAngle = new Vector3(0f, 0f, weaponAngle - split);
        currentDir = Turn(direction, -split);
        ReleaseKunai(startPos, speed);
        currentAngle = new Vector3(0f, 0f, weaponAngle + split);
        currentDir = Turn(direction, split);
        ReleaseKunai(startPos, speed);
        // Taken once after the three releases, so the fan costs one unit of stock.
        DecreseRemainWeaponAmount();
        ShowSelectedRing();
    }

    void ReleaseKunai(Vector2 startPos, float speed)
    {
        weapon = GetOrCreateWeapon(currentWeaponId);
        kunai = weapon.GetComponent<Kunai>();
        if (kunai == null)
        {
            return;
        }
        kunai.Revive();
        kunai.UpdateWeaponInfo(weaponInfo1!);
        weapon.Transform.Position = new Vector3(startPos, 0f);
        weapon.Transform.LocalEulerAngles = currentAngle;
        SetSpinSpeedOfWeapon(speed);
        SetVelocity(weapon, currentDir * speed);
    }

    /// <summary>
    /// Only the flight direction fans out here; no rotation is set. With split 15 the three go
    /// straight, 15 degrees counter-clockwise and 15 degrees clockwise, for one unit of stock.
    /// </summary>
    void TripleShuriken(Vector2 startPos, Vector2 direction, float speed, int split)
    {
        currentDir = direction;
        ReleaseShuriken(startPos, speed);
        currentDir = Turn(direction, split);
        ReleaseShuriken(startPos, speed);
        currentDir = Turn(direction, -split);
        ReleaseShuriken(startPos, speed);
        DecreseRemainWeaponAmount();
        ShowSelectedRing();
    }

    void ReleaseShuriken(Vector2 startPos, float speed)
    {
        weapon = GetOrCreateWeapon(currentWeaponId);
        shuriken = weapon.GetComponent<Shuriken>();
        if (shuriken == null)
        {
            return;
        }
        shuriken.Revive();
        shuriken.UpdateWeaponInfo(weaponInfo1!);
        SetSpinSpeedOfWeapon(speed);
        weapon.Transform.Position = new Vector3(startPos, 0f);
        SetVelocity(weapon, currentDir * speed);
    }

    void refillWeapon()
    {
        float dt = GameTime.DeltaTime;
        // The timer runs only while stock is below its total. Reaching the delay adds one unit and
        // resets the timer to 0, dropping any excess, so a long frame still adds at most one.
        if (weaponInfo1 != null && RemainWeaponAmount1 < TotalWeaponAmount1)
        {
            timer1 += dt;
            if (timer1 >= weaponInfo1.TimeDelayRefill)
            {
                RemainWeaponAmount1 += 1;
                ShowRemain();
                mCanShoot = true;
                timer1 = 0f;
            }
            loadingProgress1?.SetLoadingStatus(RingValue(timer1, weaponInfo1.TimeDelayRefill, RemainWeaponAmount1, TotalWeaponAmount1));
        }
        // The unselected weapon refills in the same way, but the number on screen is the selected
        // weapon's, so only its ring is updated.
        if (weaponData2 != null && weaponInfo2 != null && RemainWeaponAmount2 < TotalWeaponAmount2)
        {
            timer2 += dt;
            if (timer2 >= weaponInfo2.TimeDelayRefill)
            {
                RemainWeaponAmount2 += 1;
                timer2 = 0f;
            }
            loadingProgress2?.SetLoadingStatus(RingValue(timer2, weaponInfo2.TimeDelayRefill, RemainWeaponAmount2, TotalWeaponAmount2));
        }
    }

    public void DecreseRemainWeaponAmount()
    {
        // At zero nothing changes, so the stock cannot go negative here and the use is not
        // counted.
        if (RemainWeaponAmount1 > 0)
        {
            RemainWeaponAmount1 -= 1;
            ShowRemain();
            // Uses are counted by carried slot, not by selection, so the totals in LogWeaponsUsed
            // stay right across switches.
            if (currentWeaponId == Slot1Id)
            {
                used1++;
            }
            else
            {
                used2++;
            }
        }
    }

    /// <summary>Logs how many of each carried weapon the game used (the play field calls it once, at the game's end).</summary>
    public void LogWeaponsUsed()
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        Log.Info("Weapons used this game: " + used1.ToString(c) + " of weapon " + Slot1Id.ToString(c) + ", " + used2.ToString(c)
            + " of weapon " + Slot2Id.ToString(c) + ".");
    }

    /// <summary>
    /// Adds a unit at once and leaves timer1 alone. If this lifts the stock to its total or above,
    /// refill waits until throws bring it back below.
    /// </summary>
    public void IncreaseRemainWeaponAmount()
    {
        mCanShoot = true;
        RemainWeaponAmount1 += 1;
        ShowRemain();
    }

    /// <summary>A weapon pickup: the selected weapon's full amount grows by one; refill fills the new unit later.</summary>
    public void IncreaseWeaponAmount()
    {
        // The growth is stored with the carried slot as well as in TotalWeaponAmount1, because
        // InitWeaponInfo rebuilds the latter from the slot at the next switch.
        if (currentWeaponId == Slot1Id)
        {
            currentTotalWeapon1 += 1;
            TotalWeaponAmount1 = currentTotalWeapon1;
        }
        else
        {
            currentTotalWeapon2 += 1;
            TotalWeaponAmount1 = currentTotalWeapon2;
        }
        if (gamePlayUIController != null)
        {
            gamePlayUIController.TotalWeaponText = TotalWeaponAmount1;
        }
    }

    /// <summary>
    /// Redraws the ring from the current stock and changes no amount.
    /// </summary>
    public void RefillWeaponWithoutTime() => ShowSelectedRing();

    /// <summary>Each throw spins the projectile at its authored speed times the throw speed.</summary>
    void SetSpinSpeedOfWeapon(float speed)
    {
        // Works on the weapon field, so the projectile must be stored there before the call; one
        // without a Spinner is left as it is.
        var spinner = weapon?.GetComponent<Spinner>();
        spinner?.SetSpinForThrow(speed);
    }

    public void DestroyAllWeapons()
    {
        // Both pools are emptied, since projectiles of the weapon not selected may still be in
        // flight after a switch.
        weapon1Pool.DestroyAll();
        weapon2Pool.DestroyAll();
        // Releases still running must not pick up fresh copies after the game has ended.
        StopAllRoutines();
    }
}
