/*
 * Drives the bus through one run. The first physics-independent setup happens in OnFirstFrame,
 * which takes the limits from the garage level and game mode; StartMoving then runs the countdown,
 * and until it ends OnPhysicsStep returns at once. From then on each physics step applies height
 * in flight, forward speed and sideways steering in that order. Hits, power-ups, death and
 * recovery come in through public methods that mostly change shared fields such as m_speed,
 * m_status and m_flightPhase, which the next step picks up. The engine sound, the camera and the
 * model's yaw read those fields too.
 */
using System.Collections;
using System.Numerics;
using Mirovel.Engine;

namespace Mirovel.Game;

/// <summary>
/// The player's minibus: drives forward on its own, steers by tilt or touch, skids, takes hits, carries the
/// shield and boost, runs the start countdown, the recovery after a continue, the slow stop after death and
/// the flight. Moved kinematically every physics step.
/// </summary>
public sealed class BusController : Component
{
    /// <summary>
    /// OnFirstFrame casts the number from ControlSetting straight to this enum, so renumbering the
    /// values changes which control scheme a setting selects.
    /// </summary>
    public enum ControlMode
    {
        TouchScreenSides = 0,
        TouchSwipe = 1,
        GyroscopeTilt = 2,
    }

    public enum PowerUp
    {
        Shield = 0,
        Boost = 1,
        Klaxon = 2,
        Magnet = 3,
        Plane = 4,
    }

    /// <summary>
    /// The phases run in order and return to Idle on landing; StartFlight can go back to Ascending
    /// from any of them.
    /// </summary>
    public enum FlightPhase
    {
        Idle = 0,
        Ascending = 1,
        Topping = 2,
        Descending = 3,
    }

    /// <summary>
    /// Recovering makes OnHitObstacle ignore hits. Dead does not stop the bus at once: it makes the
    /// physics step brake it until it stands.
    /// </summary>
    public enum BusStatus
    {
        Alive = 0,
        Recovering = 1,
        Dead = 2,
    }

    internal BusStatus m_status = BusStatus.Alive;
    internal int m_obstaclesHit;
    internal bool m_isMoving;
    public const float m_minSpeed = 3.5f;
    /// <summary>
    /// Forward speed in units per second. A boost sets it above m_maxSpeed, so the maximum limits
    /// acceleration but is not a bound on this value.
    /// </summary>
    internal float m_speed = 3.5f;
    public const float m_baseMaxSpeed = 11f;
    internal float m_maxSpeed;
    internal float m_baseAcceleration = 0.009f;
    /// <summary>
    /// Added to the speed once per physics step, without scaling by the step's length.
    /// </summary>
    internal float m_acceleration;
    internal float m_accelerationBoost = 0.001f;
    internal ControlMode m_controlMode = ControlMode.GyroscopeTilt;
    internal float m_steeringSpeed = 0.15f;
    public const float m_baseMaxSteeringForce = 2f;
    internal float m_steeringBoost = 0.15f;
    public const float m_steeringCounterForce = 0.04f;
    public const float m_gyroSteeringRate = 6f;
    internal float m_maxSteeringForce = 2f;
    public const float m_touchSteeringRate = 0.008f;
    public const float m_driftHandicap = 3f;
    /// <summary>
    /// Sideways speed in units per second. The touch modes build on the last step's value; tilt
    /// overwrites it every step.
    /// </summary>
    internal float m_currentSteeringForce;
    internal Touch m_lastTouch = Touch.None;
    public const float m_driftingDuration = 0.5f;
    [RuntimeState] public float m_driftingTimeout;
    internal FlightPhase m_flightPhase = FlightPhase.Idle;
    internal float m_landingYPosition;
    internal float m_toppingHeight = 1.6f;
    public const float m_toppingDuration = 10f;
    /// <summary>
    /// Seconds of cruising left. It is filled at take-off but runs down only in Topping, so the
    /// climb does not use it up.
    /// </summary>
    internal float m_toppingCountdown;
    internal float m_ascendingSpeed = 0.5f;
    public Node? m_wings;
    internal Color m_smokeColorStart = new(1, 1, 1, 1);
    internal Color m_smokeColorEnd = new(0, 0, 0, 1);
    internal bool m_shieldOn;
    public Node? m_klaxonWaveTemplate;
    internal Rigidbody? m_rigidBody;
    internal Animator? m_animator;
    public ParticleEmitter? m_smokeSparticules;
    public Node? carcasseRef;
    public Node? m_continueShieldRef;

    public static BusController? s_instance;

    /// <summary>Current sideways speed, right positive; the bus's steering turn reads it.</summary>
    public float SteeringForce => m_currentSteeringForce;

    public BusStatus Status => m_status;

    protected override void OnCreated() => s_instance = this;

    protected override void OnFirstFrame()
    {
        // Runs before the smoke is set up further down, since UpdateSmokeEmiter reads the life
        // from GameState.
        GameState.ResetGame();
        m_rigidBody = Node.GetComponent<Rigidbody>();
        m_animator = Node.ChildCount > 0 ? Node.GetChild(0).GetComponent<Animator>() : null;
        m_maxSpeed = m_baseMaxSpeed;

        var skin = garagecontroller.GetSelectedCarRapide();
        var level = PersistentGarage.GetUpgradeLevel(skin?.m_name ?? "", PersistentGarage.UpgradeType.Steering);
        // Level 1 gives the base of 2, and each further level adds 0.15: level 5 gives 0.15 × 4 +
        // 2 = 2.6.
        m_maxSteeringForce = m_steeringBoost * (level - 1) + m_baseMaxSteeringForce;
        BWDebug.Log("Steering force max: " + m_maxSteeringForce);
        PrepareKlaxonWaves();
        // The steering level also raises the acceleration: level 5 gives 0.009 + 0.001 × 4 = 0.013
        // per step.
        m_acceleration = m_baseAcceleration + m_accelerationBoost * (level - 1);

        carcasseRef?.GetComponent<Carskin>()?.setSkin(PlayerProfile.s_skinchoosedid);

        ContinueManager.GetInstance();
        ContinueManager.s_hasContinue = true;

        UpdateSmokeEmiter();
        // The height at the start of the run is the ground level that a descent ends at and that
        // horn waves are placed from.
        m_landingYPosition = Node.Position.Y;
        m_controlMode = (ControlMode)ControlSetting.Get();

        if (GameState.s_gameMode == Mode.Turbo)
        {
            // The boost must come before the maximum is doubled: it sets the speed to 2 × 11 = 22,
            // which then equals the new maximum. The other way round the bus would start at 44.
            // The end of boost scheduled here has no effect, as DisableBoost returns early in
            // Turbo.
            ActivatePowerUp(PowerUp.Boost);
            m_maxSpeed = 2f * m_maxSpeed;
            m_acceleration = 20f * m_acceleration;
            PowerUpVisualizer.s_instance?.SetLastPowerUpInactive(PowerUp.Boost);
        }
    }

    /// <summary>Starts the 3, 2, 1 countdown; the bus moves when it ends.</summary>
    public void StartMoving() => StartRoutine(StartCountdown());

    // One wait for every step of every countdown: a restart then costs no garbage in the frames around it.
    private static readonly WaitSeconds s_countdownStep = new(1f);

    // The digits boxed once: a message's argument is an object.
    private static readonly object[] s_countdownDigits = [0, 1, 2, 3];

    /// <summary>
    /// Sends 3, 2 and 1 with a second after each, so the bus starts three seconds in and 0 is not
    /// sent. Without a canvas the countdown is silent but the bus still starts.
    /// </summary>
    private IEnumerator StartCountdown()
    {
        var i = 3;
        var ui = Runtime.FindWithTag(GameTags.IngameUICanvas);
        BusPresentation.SetCameraTravellingInProgress();
        while (i > 0)
        {
            ui?.BroadcastMessage(MessageNames.OnCountDown, s_countdownDigits[i]);
            i--;
            yield return s_countdownStep;
        }

        m_isMoving = true;
    }

    /// <summary>
    /// Acceleration, braking and touch steering change by fixed amounts per step, while distances,
    /// the skid and the flight scale with the step's length. A different physics rate would
    /// therefore change how the bus handles.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (!m_isMoving)
        {
            return;
        }

        if (m_flightPhase != FlightPhase.Idle)
        {
            UpdateFlight();
        }

        var dt = Time.FixedDeltaTime;
        if (m_status == BusStatus.Dead)
        {
            // Braking uses the base acceleration, so upgrades and Turbo do not alter it: 3 × 0.009
            // = 0.027 per step, about 408 steps from 11 to 0. The floor of 0 makes the exact
            // comparison below reliable.
            m_speed = MathF.Max(m_speed - 3f * m_baseAcceleration, 0f);
            BusPresentation.SetCameraShake(false);
            if (m_speed == 0f)
            {
                // Sent once per stop, because clearing m_isMoving makes the following steps return
                // early.
                Runtime.FindWithTag(GameTags.IngameUICanvas)?.BroadcastMessage(MessageNames.GameOverBusStopped, true);
                m_isMoving = false;
                if (m_rigidBody != null)
                {
                    m_rigidBody.Velocity = Vector3.Zero;
                }

                return;
            }
        }
        else if (m_speed < m_maxSpeed)
        {
            // Reached only below the maximum, so a boosted speed is held as it is until
            // DisableBoost caps it.
            m_speed = MathF.Min(m_speed + m_acceleration, m_maxSpeed);
        }

        Node.Translate(new Vector3(0f, 0f, m_speed * dt));

        // Read before the countdown is lowered, so the step in which the skid runs out still
        // steers as a skid.
        var drifting = m_driftingTimeout;
        if (drifting > 0f)
        {
            m_driftingTimeout -= dt;
        }

        var force = m_currentSteeringForce;
        switch (m_controlMode)
        {
            case ControlMode.GyroscopeTilt:
                // Tilt sets the sideways speed directly, with no build-up or counter force. At the
                // base limit of 2, a reading of about 0.33 already gives full steering.
                force = Input.Acceleration.X * m_gyroSteeringRate;
                break;
            case ControlMode.TouchScreenSides:
            case ControlMode.TouchSwipe:
                // With no finger or more than one, nothing is added and the counter force below
                // brings the steering back to straight.
                if (Input.TouchCount == 1)
                {
                    var touch = Input.GetTouch(0);
                    if (m_controlMode == ControlMode.TouchScreenSides)
                    {
                        // Holding one side from straight gains 0.15 − 0.04 = 0.11 per step after
                        // the counter force, so the base limit of 2 is reached in 19 steps.
                        force += touch.Position.X < Runtime.App.ScreenWidth / 2 ? -m_steeringSpeed : m_steeringSpeed;
                    }
                    else
                    {
                        switch (touch.Phase)
                        {
                            case TouchPhase.Began:
                                m_lastTouch = touch;
                                break;
                            case TouchPhase.Moved:
                                // Only the movement since the last handled touch counts, so
                                // m_lastTouch has to follow each move. A swipe of 100 adds 0.8; a
                                // finger held still adds nothing and the steering fades.
                                force += (touch.Position.X - m_lastTouch.Position.X) * m_touchSteeringRate;
                                m_lastTouch = touch;
                                break;
                            case TouchPhase.Ended:
                                m_lastTouch = Touch.None;
                                break;
                        }
                    }
                }

                // Pulls the force toward 0 without crossing it: 0.03 becomes 0, not −0.01, so the
                // bus does not jitter around straight.
                force = force < 0f
                    ? MathF.Min(force + m_steeringCounterForce, 0f)
                    : MathF.Max(force - m_steeringCounterForce, 0f);
                break;
        }

        force = Math.Clamp(force, -m_maxSteeringForce, m_maxSteeringForce);
        m_currentSteeringForce = force;
        // The skid divides only the distance moved, not the stored force. At a force of 1.5 the
        // bus slides at 0.5, and full steering is back as soon as the skid ends.
        Node.Translate(new Vector3(force / (drifting > 0f ? m_driftHandicap : 1f) * dt, 0f, 0f));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider.Tag == GameTags.RoadChunk)
        {
            m_currentSteeringForce = 0f;
        }
    }

    /// <summary>A soft obstacle was passed: skid for half a second.</summary>
    public void OnPassedObstacle()
    {
        SoundPlayer.PlaySound("car_drift");
        m_animator?.SetTrigger("shouldDrift");
        // Set, not added: another obstacle during a skid restarts the half second.
        m_driftingTimeout = m_driftingDuration;
        BusPresentation.DisplayOilSplash();
    }

    /// <summary>A hard obstacle was hit with the given damage.</summary>
    public void OnHitObstacle(int damage)
    {
        // At 0 life a live bus is waiting on the continue offer: a second hit of the same step is no hit.
        if (m_status == BusStatus.Recovering || (m_status == BusStatus.Alive && GameState.IsGameOver()))
        {
            return;
        }

        m_animator?.SetTrigger("hasHitObstacle");
        SoundPlayer.PlaySound("car_crash");
        // A shield takes the damage and is used up, but the slowdown, the end of the boost and the
        // hit count below still apply.
        if (m_shieldOn)
        {
            m_shieldOn = false;
            PowerUpVisualizer.s_instance?.PowerUpUsed(PowerUp.Shield);
        }
        else
        {
            GameState.DecreaseBusLife(damage);
            UpdateSmokeEmiter();
        }

        var k = GameState.s_gameMode == Mode.Turbo ? 3f : 1.5f;
        // Outside Turbo 11 drops to 7.33, 4 is held at 3.5, and a boosted 22 gives 14.67, cut to
        // 11. In Turbo 22 drops to 7.33.
        m_speed = MathF.Max(m_minSpeed, MathF.Min(m_speed / k, m_maxSpeed));
        DisableBoost();
        if (m_status == BusStatus.Dead)
        {
            return;
        }

        m_obstaclesHit++;
        // Compared for equality so that the report goes out once, as the count passes 15.
        if (m_obstaclesHit == 15)
        {
            Achievements.ReportAchievement("stuntman");
        }
    }

    /// <summary>
    /// Plane has no case and only logs the warning; StartFlight is what begins a flight.
    /// </summary>
    public void ActivatePowerUp(PowerUp powerup)
    {
        switch (powerup)
        {
            case PowerUp.Shield:
                m_shieldOn = true;
                SoundPlayer.PlaySound("shield");
                break;
            case PowerUp.Boost:
                m_speed = 2f * m_maxSpeed;
                // Drops the end scheduled by an earlier boost, which would otherwise cut this one
                // short.
                CancelScheduled(nameof(DisableBoost));
                Schedule(nameof(DisableBoost), PowerUpController.BOOST_COOLDOWN);
                break;
            case PowerUp.Klaxon:
                if (m_klaxonWaveTemplate != null)
                {
                    // The wave runs along the road even when the bus flies (the descent's wave clears the
                    // landing), so it starts 1 unit above the ground, not above the bus.
                    var wave = TakeKlaxonWave(m_klaxonWaveTemplate);
                    var p = Node.Position;
                    wave.Position = new Vector3(p.X, m_landingYPosition + 1f, p.Z);
                    // Switched on only after it is placed, so the wave starts its run from the
                    // bus's position.
                    wave.SetActive(true);
                }

                SoundPlayer.PlaySound("horn");
                break;
            case PowerUp.Magnet:
                Node.GetComponent<MagnetPowerUp>()?.Activate();
                SoundPlayer.PlaySound("magnet");
                break;
            default:
                BWDebug.LogWarning("Power up not implemented yet!");
                break;
        }
    }

    // Horn waves copied from the template ahead, before the run: each is still used once and destroyed at the
    // end of its run, but a flight or a horn in a driving frame takes one instead of copying a node tree then.
    // They wait under a switched-off holder; more than these are copied as they come.
    private const int SPARE_KLAXON_WAVES = 6;
    private readonly List<Node> m_spareKlaxonWaves = new(SPARE_KLAXON_WAVES);

    private void PrepareKlaxonWaves()
    {
        if (m_klaxonWaveTemplate == null)
        {
            return;
        }

        var holder = new Node(Runtime, "SpareKlaxonWaves");
        // Switched off before the copies are put under it, so that they do not start running while
        // they wait.
        holder.SetActive(false);
        for (var i = 0; i < SPARE_KLAXON_WAVES; i++)
        {
            m_spareKlaxonWaves.Add(Runtime.Instantiate(m_klaxonWaveTemplate, holder));
        }
    }

    private Node TakeKlaxonWave(Node template)
    {
        // Spares come off the end of the list, and one that has been destroyed in the meantime is
        // dropped and the next tried. When none is left, a new copy is made.
        while (m_spareKlaxonWaves.Count > 0)
        {
            var wave = m_spareKlaxonWaves[^1];
            m_spareKlaxonWaves.RemoveAt(m_spareKlaxonWaves.Count - 1);
            if (wave.IsAlive())
            {
                wave.SetParent(null); // a root at the end of its scene's, as a fresh copy would be
                return wave;
            }
        }

        return Runtime.Instantiate(template);
    }

    /// <summary>
    /// Called by the schedule set in ActivatePowerUp and by each hit that counts. In Turbo it does
    /// nothing, so the boost lasts the whole run.
    /// </summary>
    public void DisableBoost()
    {
        if (GameState.s_gameMode == Mode.Turbo)
        {
            return;
        }

        // When a hit ends the boost early, the pending call must go too, or it could end a later
        // boost.
        CancelScheduled(nameof(DisableBoost));
        var visualizer = PowerUpVisualizer.s_instance;
        if (visualizer != null && visualizer.IsBoostActive())
        {
            visualizer.PowerUpUsed(PowerUp.Boost);
            BusPresentation.SetCameraShake(false);
            // Brings a boosted 22 back to 11 and leaves a speed already below the maximum alone.
            m_speed = MathF.Min(m_maxSpeed, m_speed);
        }
    }

    public void SetRecovering()
    {
        m_status = BusStatus.Recovering;
        m_continueShieldRef?.SetActive(true);
        StartDelay(3f, m_endRecovery);
    }

    // A hit comes every few seconds: the three seconds of recovery are a reusable delay, kept as one delegate.
    private readonly Action m_endRecovery;

    public BusController()
    {
        m_endRecovery = EndRecovery;
    }

    private void EndRecovery()
    {
        m_status = BusStatus.Alive;
        m_continueShieldRef?.SetActive(false);
    }

    /// <summary>
    /// Repeated calls change nothing. The bus keeps rolling after this; OnPhysicsStep brakes it and
    /// reports when it stands.
    /// </summary>
    public void SetDead()
    {
        if (m_status != BusStatus.Dead)
        {
            m_status = BusStatus.Dead;
            UpdateSmokeEmiter();
        }
    }

    public bool IsDead() => m_status == BusStatus.Dead;

    public void UpdateSmokeEmiter()
    {
        var max = GameState.GetBusMaxLife();
        // Percentage of life lost, in whole numbers: 2 of 3 lives left gives 1 × 100 / 3 = 33.
        // Multiplying first keeps the division from giving 0, and a maximum of 0 counts as
        // undamaged.
        var p = max == 0 ? 0 : (max - GameState.GetBusLife()) * 100 / max;
        if (m_smokeSparticules == null)
        {
            return;
        }

        if (p == 0)
        {
            m_smokeSparticules.Node.SetActive(false);
            return;
        }

        // The same percentage sets the amount and the shade: 33 gives up to 33 particles, a third
        // of the way from white to black.
        m_smokeSparticules.MaxParticles = p;
        m_smokeSparticules.StartColor = Color.Lerp(m_smokeColorStart, m_smokeColorEnd, p / 100f);
        m_smokeSparticules.Node.SetActive(true);
    }

    // Flight ------------------------------------------------------------------------------------------

    /// <summary>Grows the wings, sends a horn wave ahead and climbs; restarts the climb if already flying.</summary>
    public void StartFlight()
    {
        ActivatePowerUp(PowerUp.Klaxon);
        SoundPlayer.PlaySound("flight");
        m_flightPhase = FlightPhase.Ascending;
        // Called while cruising, this gives a fresh ten seconds: the next step finds the bus at
        // full height and goes straight back to Topping.
        m_toppingCountdown = m_toppingDuration;
        m_wings?.SetActive(true);
    }

    public void UpdateFlight()
    {
        var dt = Time.FixedDeltaTime;
        var p = Node.Position;
        switch (m_flightPhase)
        {
            case FlightPhase.Ascending:
                // The limit makes the height land exactly on the target, which the equality test
                // below relies on; the descent does the same with the ground. At 0.5 per second,
                // 1.6 units take 3.2 seconds.
                p.Y = MathF.Min(p.Y + m_ascendingSpeed * dt, m_toppingHeight);
                Node.Position = p;
                if (p.Y == m_toppingHeight)
                {
                    m_flightPhase = FlightPhase.Topping;
                }

                break;
            case FlightPhase.Topping:
                m_toppingCountdown -= dt;
                if (m_toppingCountdown < 0f)
                {
                    m_flightPhase = FlightPhase.Descending;
                    ActivatePowerUp(PowerUp.Klaxon);
                }

                break;
            case FlightPhase.Descending:
                p.Y = MathF.Max(p.Y - m_ascendingSpeed * dt, m_landingYPosition);
                Node.Position = p;
                if (p.Y == m_landingYPosition)
                {
                    m_flightPhase = FlightPhase.Idle;
                    m_wings?.SetActive(false);
                }

                break;
        }
    }

    public float GetSpeed() => m_speed;

    public float GetMaxSpeed() => m_maxSpeed;

    public bool isShieldOn() => m_shieldOn;

    /// <summary>
    /// The bus keeps no boost flag of its own; the visualizer holds that state, and without one the
    /// answer is false.
    /// </summary>
    public bool isBoostOn() => PowerUpVisualizer.s_instance?.IsBoostActive() ?? false;

    /// <summary>
    /// True during the climb and the descent as well; isFlighingTop covers only the cruise at full
    /// height.
    /// </summary>
    public bool isFlighing() => m_flightPhase != FlightPhase.Idle;

    public bool isFlighingTop() => m_flightPhase == FlightPhase.Topping;

    public FlightPhase getFlightPhase() => m_flightPhase;
}
