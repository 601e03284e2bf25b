using System.Numerics;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;

namespace Rickshaw.Platform.VehicleKit;

/// <summary>
/// The world's wish for the autopilot (the command line's <c>--autopilot</c>, the script step
/// <c>autopilot on|off|reckless</c>): every kit autopilot of the world drives while it is on.
/// </summary>
public sealed class AutopilotSwitch
{
    public bool On { get; set; }

    /// <summary>A test drive into trouble: the other lane, and no braking for what is on it.</summary>
    public bool Reckless { get; set; }

    public static AutopilotSwitch Of(World world)
    {
        var s = world.FindService<AutopilotSwitch>();
        if (s == null)
        {
            s = new AutopilotSwitch();
            world.SetService(s);
        }

        return s;
    }
}

/// <summary>
/// Drives a kit vehicle along the active level's <see cref="RoadRoute"/> through the same driving
/// controls as a player, so that every switched-off control and hidden control canvas stops it too:
/// pure pursuit on the route's lane, a speed that the bends and stations ahead allow, a speed loop on
/// throttle and brake, rest at stops and at the finish, the take-off speed window of a gap (with boost
/// when short of it), a gentle hand on a beam, braking for whatever stands or drives on its lane ahead,
/// a swerve over the route's pick-ups, and a reverse-and-retry when it is stuck.
/// </summary>
public sealed class KitAutopilot : Component
{
    /// <summary>Drive even while the world's switch is off.</summary>
    public bool engaged;

    /// <summary>Sideways acceleration allowed in bends, m/s² (well inside grip and the tipping limit).</summary>
    public float lateralAcceleration = 3f;

    /// <summary>Deceleration planned for before bends, m/s².</summary>
    public float brakingDeceleration = 3.5f;

    /// <summary>Deceleration planned for before a stop, m/s².</summary>
    public float stoppingDeceleration = 1.5f;

    /// <summary>Share of the vehicle's top speed it cruises at.</summary>
    public float cruiseShare = 0.9f;

    /// <summary>Distance between the front and rear axles, metres.</summary>
    public float wheelbase = 1.7f;

    /// <summary>How far ahead it plans its speed, metres.</summary>
    public float planningDistance = 60f;

    /// <summary>Take-off speed aimed for above the low end of a gap's window, m/s.</summary>
    public float takeOffMargin = 1f;

    /// <summary>Seconds it rests at a stop before it drives on (a passenger's boarding that hides the controls also ends the rest).</summary>
    public float stopDwell = 2f;

    /// <summary>Speed on a beam, m/s.</summary>
    public float beamSpeed = 6f;

    /// <summary>Layers of the road users it brakes for on its lane ahead (0: none).</summary>
    public int obstacleLayers;

    /// <summary>Room it keeps behind something on its lane when it has to stop, metres from its middle.</summary>
    public float followingGap = 6f;

    /// <summary>Half-width of the corridor it watches along its line, metres.</summary>
    public float corridorHalfWidth = 1.3f;

    /// <summary>How far ahead it swerves for a pick-up, metres, and how far off its lane at most.</summary>
    public float pickupReach = 40f;
    public float pickupSwerve = 4.5f;

    /// <summary>Seconds it waits behind something standing on its lane before it passes by the other lane.</summary>
    public float passAfterSeconds = 5f;

    // Speed loop gains: throttle or brake per m/s of error, and per m of integrated error.
    private const float Proportional = 0.45f;
    private const float Integral = 0.25f;
    private const float StuckSeconds = 3f;
    private const float ReverseSeconds = 2f;
    private const float CorridorStep = 2.5f;
    private const float CorridorHeight = 0.8f;
    private const float ObstacleCheckSeconds = 0.1f;
    private const float BackOffSeconds = 1.5f;

    // Before it swerves near or over the centre line it looks up the other lane as far as a car coming
    // at this speed covers until the swerve is done, up to the lookout.
    private const float OncomingSpeed = 12f;
    private const float OncomingLookout = 120f;

    private readonly List<Runtime.Physics.Collider> overlaps = [];

    private KitVehicleController? vehicle;
    private KitControls? controls;
    private RoadRoute? route;
    private float nextSearch;
    private bool located;
    private float integral;
    private float stuck;
    private float reversing;
    private float reverseSteer;
    private float tipped;
    private bool sending;
    private bool reckless;
    private float nextObstacleCheck;
    private float obstacleAhead = float.PositiveInfinity;

    // The pick-up it swerves for: its distance along the route and its offset right of the centre line.
    private float pickupDistance = float.NaN;
    private float pickupLateral;

    // Passing something that stands on its lane: seconds it has waited behind it, and the route
    // distances over which it keeps to the other lane (NaN: not passing).
    private float blocked;

    // Seconds left of backing off from something that stands in its way while the way round is blocked too.
    private float backingOff;
    private float passFrom = float.NaN;
    private float passTo;

    // Stops up to this distance are done; the rest at the next one so far, and whether the controls were taken meanwhile.
    private float stopsDoneTo = -1f;
    private float rested;
    private bool takenAtStop;

    /// <summary>True while it drives (engaged or switched on, with a route).</summary>
    public bool Driving { get; private set; }

    /// <summary>Distance along the route and offset right of its centre line, metres.</summary>
    public float Distance { get; private set; }

    public float Lateral { get; private set; }

    /// <summary>The speed it aims for now, m/s.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>True once it came to rest at the route's finish.</summary>
    public bool Finished { get; private set; }

    /// <summary>What went wrong ("tipped at s = 412 m", "fell at s = 80 m"), empty while all is well.</summary>
    public string Problem { get; private set; } = "";

    /// <summary>The route it follows (null before one is found).</summary>
    public RoadRoute? Route => route;

    /// <summary>How far ahead along its line something stands in its way, metres (infinite: nothing seen).</summary>
    public float ObstacleAhead => obstacleAhead;

    /// <summary>The distance along the route of the pick-up it is swerving for (NaN: none).</summary>
    public float PickupDistance => pickupDistance;

    /// <summary>True while it passes something standing on its lane by the other one.</summary>
    public bool Passing => !float.IsNaN(passFrom);

    protected override void OnStarted()
    {
        vehicle = Owner.Get<KitVehicleController>();
        if (vehicle == null)
        {
            Runtime.Logging.Log.Warning($"{Owner.Path}: an autopilot needs a kit vehicle controller on its object.");
        }
    }

    protected override void OnDisabled() => Release();

    /// <summary>Follows this route instead of the active one found in the world.</summary>
    public void Follow(RoadRoute? road)
    {
        route = road;
        located = false;
        stopsDoneTo = -1f;
        Finished = false;
        Problem = "";
    }

    /// <summary>Finds its place on the route afresh (after the vehicle was put somewhere else).</summary>
    public void Relocate()
    {
        located = false;
        stuck = 0f;
        reversing = 0f;
        integral = 0f;
        blocked = 0f;
        passFrom = float.NaN;
        pickupDistance = float.NaN;
    }

    protected override void OnPhysicsStep()
    {
        var wish = World.FindService<AutopilotSwitch>();
        var on = engaged || (wish?.On ?? false);
        reckless = wish?.Reckless ?? false;
        if (!on || vehicle?.Body == null)
        {
            Driving = false;
            Release();
            return;
        }

        if (!FindRoute())
        {
            Driving = false;
            Release();
            return;
        }

        Driving = true;
        controls ??= vehicle.controls;
        var dt = Time.FixedStep;
        var r = route!;
        var position = Owner.WorldPosition;
        Distance = r.Locate(position, out var lateral, located ? Distance : -1f);
        Lateral = lateral;
        located = true;
        var v = vehicle.ForwardSpeed;

        if (controls != null && !controls.ControlsShown)
        {
            // The controls are taken (a cut-scene, a panel): wait, and start the speed loop afresh after.
            integral = 0f;
            stuck = 0f;
            takenAtStop |= rested > 0f;
            Send(default);
            return;
        }

        WatchForTrouble(r, position, dt);
        var finish = r.TryFind(RouteStationKind.Finish, out var end) ? end.distance : r.Length;
        if (Time.Now >= nextObstacleCheck)
        {
            nextObstacleCheck = Time.Now + ObstacleCheckSeconds;
            ChoosePickup(r, v);
            obstacleAhead = reckless ? float.PositiveInfinity : Passing ? Obstacle(r, v, -r.laneOffset) : Obstacle(r, v, lane: null);
            PassWhenStuckBehind(r, v);
        }

        var inputs = new KitInputs { Steer = SteerToward(r, v) };

        // Speed: what the bends and the stations ahead allow.
        var top = vehicle.maximumSpeed / 3.6f * cruiseShare;
        var target = top;
        for (var d = 0f; d <= planningDistance; d += 2f)
        {
            var k = MathF.Abs(r.CurvatureAt(Distance + d));
            var bend = k > 1e-4f ? MathF.Sqrt(lateralAcceleration / k) : top;
            target = Math.Min(target, MathF.Sqrt((bend * bend) + (2f * brakingDeceleration * d)));
        }

        var boost = false;
        foreach (var st in r.stations)
        {
            var ahead = st.distance - Distance;
            switch (st.kind)
            {
                case RouteStationKind.Stop when st.distance > stopsDoneTo && ahead > -3f && ahead < 150f:
                    target = Math.Min(target, MathF.Sqrt(2f * stoppingDeceleration * Math.Max(0f, ahead)));
                    if (ahead < 3f && MathF.Abs(v) < 0.3f)
                    {
                        rested += dt;
                        if (rested > stopDwell || takenAtStop)
                        {
                            stopsDoneTo = st.distance;
                            rested = 0f;
                            takenAtStop = false;
                        }
                    }

                    break;
                case RouteStationKind.Finish when ahead > -st.length - 1f && ahead < 150f:
                    target = Math.Min(target, MathF.Sqrt(2f * stoppingDeceleration * Math.Max(0f, ahead)));
                    break;
                case RouteStationKind.Gap when ahead > -st.length && ahead < 150f:
                    // Arrive a little above the low end of the speed window (the far end of the landing
                    // is a long way off), and boost when short of it near the lip. Hold the line from the
                    // ramp on: a steering correction in the air only yaws the landing.
                    var want = Math.Min(Math.Max(top, st.minimumSpeed + 1f), Math.Min(st.maximumSpeed - 2f, st.minimumSpeed + takeOffMargin));
                    target = ahead > 0f ? want : Math.Min(target, want);
                    boost = ahead > 0f && ahead < 60f && v < st.minimumSpeed + 1f;
                    if (ahead < 30f)
                    {
                        inputs.Steer = Math.Clamp(inputs.Steer, -0.2f, 0.2f);
                    }

                    break;
                case RouteStationKind.Beam when ahead > -st.length && ahead < 25f:
                    target = Math.Min(target, Math.Max(beamSpeed, MathF.Sqrt((beamSpeed * beamSpeed) + (2f * brakingDeceleration * Math.Max(0f, ahead)))));
                    inputs.Steer = Math.Clamp(inputs.Steer, -0.35f, 0.35f);
                    break;
            }
        }

        if (obstacleAhead < float.PositiveInfinity)
        {
            // Stop short of it, or keep its pace once close.
            target = Math.Min(target, MathF.Sqrt(2f * brakingDeceleration * Math.Max(0f, obstacleAhead - followingGap)));
        }

        TargetSpeed = target;
        if (Distance >= finish - 1f && MathF.Abs(v) < 0.5f)
        {
            Finished = true;
        }

        if (backingOff > 0f)
        {
            // Straight back: the pedal reverses it from rest.
            backingOff -= dt;
            integral = 0f;
            Send(new KitInputs { Brake = 1f });
            return;
        }

        if (Finished || target < 0.2f)
        {
            // At rest: the hand brake holds it (the pedal would reverse it).
            integral = 0f;
            inputs.Throttle = 0f;
            inputs.Brake = v > 0.6f ? 1f : 0f;
            inputs.Handbrake = 1f;
            Send(inputs);
            return;
        }

        var error = target - v;
        integral = Math.Clamp(integral + (error * dt), -2f, 4f);
        var u = (Proportional * error) + (Integral * integral);
        inputs.Throttle = Math.Clamp(u, 0f, 1f);
        inputs.Brake = v > 0.8f ? Math.Clamp(-u, 0f, 1f) : 0f;
        inputs.Boost = boost ? 1f : 0f;
        if (boost)
        {
            inputs.Throttle = 1f;
        }

        Recover(ref inputs, v, target, dt);
        Send(inputs);
    }

    /// <summary>Pure pursuit of its line's point a speed-dependent distance ahead.</summary>
    private float SteerToward(RoadRoute r, float v)
    {
        var lookAhead = Math.Clamp(0.9f * MathF.Abs(v), 4f, 15f);
        var aim = LinePoint(r, Distance + lookAhead);
        var local = Owner.InverseTransformPoint(aim);
        var alpha = MathF.Atan2(local.X, Math.Max(0.1f, local.Z));
        var angle = MathF.Atan(2f * wheelbase * MathF.Sin(alpha) / lookAhead) * MathX.Rad2Deg;
        var fullLock = Math.Max(1f, vehicle!.FullLock);
        return Math.Clamp(angle / fullLock, -1f, 1f);
    }

    /// <summary>How far right of the centre line it keeps at a distance: its lane, the other one when reckless, and a swerve over a pick-up.</summary>
    private float LaneAt(RoadRoute r, float distance)
    {
        var lane = reckless ? -r.laneOffset : r.laneOffset;
        if (Passing)
        {
            // Across over the first 6 m, back over the 10 m after it is passed.
            var across = Math.Clamp((distance - passFrom) / 6f, 0f, 1f) * (1f - Math.Clamp((distance - passTo) / 10f, 0f, 1f));
            return MathX.LerpUnclamped(lane, -lane, across * across * (3f - (2f * across)));
        }

        if (float.IsNaN(pickupDistance))
        {
            return lane;
        }

        // Ease across over the 15 m before the pick-up, hold it there, and ease back over the 8 m after.
        var before = pickupDistance - distance;
        var share = before >= 0f ? 1f - Math.Clamp((before - 2f) / 15f, 0f, 1f) : 1f - Math.Clamp((-before - 2f) / 8f, 0f, 1f);
        share = share * share * (3f - (2f * share));
        return MathX.LerpUnclamped(lane, pickupLateral, share);
    }

    private Vector3 LinePoint(RoadRoute r, float distance)
    {
        var f = r.FrameAt(distance);
        return f.Position + (f.Right * LaneAt(r, distance));
    }

    /// <summary>
    /// Waited long enough behind something that does not move: it passes by the other lane if that is
    /// clear for a good way, and keeps to it until 8 m beyond the thing.
    /// </summary>
    private void PassWhenStuckBehind(RoadRoute r, float v)
    {
        if (Passing)
        {
            if (Distance > passTo + 10f)
            {
                passFrom = float.NaN;
            }

            return;
        }

        blocked = obstacleAhead < followingGap + 4f && MathF.Abs(v) < 0.5f ? blocked + ObstacleCheckSeconds : 0f;
        if (blocked < passAfterSeconds)
        {
            return;
        }

        if (Obstacle(r, v, -r.laneOffset, reach: obstacleAhead + 40f) < float.PositiveInfinity)
        {
            if (obstacleAhead >= followingGap - 1.5f)
            {
                // It stopped there itself, a gap behind: wait for the way round to clear.
                return;
            }

            // Closer than it stops itself, with the way round blocked too: most often the very car that
            // waits for it, one that came the other way astride the centre line and stopped when it saw
            // the rickshaw. Back off a little and let it by, as a driver would.
            blocked = 0f;
            backingOff = BackOffSeconds;
            return;
        }

        blocked = 0f;
        passFrom = Distance;
        passTo = Distance + obstacleAhead + 8f;
    }

    /// <summary>
    /// The nearest thing on the layers it brakes for along its line (or a given fixed lane) within the
    /// distance it needs to stop (or a reach given), metres from its middle; infinite when the way is clear.
    /// </summary>
    private float Obstacle(RoadRoute r, float v, float? lane, float reach = 0f)
    {
        var physics = World.FindService<Runtime.Physics.PhysicsWorld>();
        if (obstacleLayers == 0 || physics == null)
        {
            return float.PositiveInfinity;
        }

        if (reach <= 0f)
        {
            reach = Math.Min(planningDistance, followingGap + 4f + (1.5f * MathF.Abs(v)) + (v * v / (2f * brakingDeceleration)));
        }
        var self = Owner.Root;
        for (var d = CorridorStep; d <= reach; d += CorridorStep)
        {
            var f = r.FrameAt(Distance + d);
            var centre = f.Position + (f.Right * (lane ?? LaneAt(r, Distance + d))) + (f.Up * CorridorHeight);
            physics.SphereOverlap(centre, corridorHalfWidth, overlaps, obstacleLayers);
            foreach (var c in overlaps)
            {
                if (c.Owner.Root != self)
                {
                    // Something coming towards it covers ground while it brakes: count that ground as gone.
                    var closing = -Vector3.Dot(c.Body?.Velocity ?? Vector3.Zero, f.Forward);
                    overlaps.Clear();
                    return closing > 1f ? Math.Max(0f, d - (closing * ((MathF.Abs(v) / brakingDeceleration) + 0.5f))) : d;
                }
            }
        }

        overlaps.Clear();
        return float.PositiveInfinity;
    }

    /// <summary>
    /// The nearest of the route's pick-ups ahead within reach and within a swerve of its lane, if the
    /// way across to it is clear; it keeps the one chosen until it is passed.
    /// </summary>
    private void ChoosePickup(RoadRoute r, float v)
    {
        if (!float.IsNaN(pickupDistance) && Distance > pickupDistance + 10f)
        {
            pickupDistance = float.NaN;
        }

        if (!float.IsNaN(pickupDistance) && pickupDistance - Distance > 3f && NearCentre(pickupLateral) && !OtherLaneClear(r, v, pickupDistance - Distance))
        {
            // A car came round the bend on the other lane: back to its own and let the can go.
            pickupDistance = float.NaN;
            return;
        }

        if (!float.IsNaN(pickupDistance) || r.pickups == null)
        {
            return;
        }

        var lane = reckless ? -r.laneOffset : r.laneOffset;
        var best = float.NaN;
        var bestLateral = 0f;
        for (var i = 0; i < r.pickups.PickupCount; i++)
        {
            var s = r.Locate(r.pickups.PickupPosition(i), out var lateral, Distance, pickupReach + 5f);
            var ahead = s - Distance;
            if (ahead > 6f && ahead < pickupReach && MathF.Abs(lateral - lane) < pickupSwerve && (float.IsNaN(best) || s < best))
            {
                best = s;
                bestLateral = lateral;
            }
        }

        if (float.IsNaN(best) || (!reckless && Obstacle(r, v, bestLateral) < best - Distance + 10f))
        {
            return;
        }

        // Just far enough across for the body to pass through it, not the whole way into the other lane.
        var across = bestLateral - (MathF.Sign(bestLateral - lane) * 0.4f);
        // Near the centre line only with the other lane clear, and its own lane too as far as the way back
        // (else it would overtake a slower car over the can and cut back in on top of it).
        if (!reckless && NearCentre(across) && (!OtherLaneClear(r, v, best - Distance) || Obstacle(r, v, lane, reach: best - Distance + 25f) < float.PositiveInfinity))
        {
            return;
        }

        pickupDistance = best;
        pickupLateral = across;
    }

    /// <summary>True when a line this far right of the centre line puts the body near or over it.</summary>
    private bool NearCentre(float lateral) => route != null && lateral * MathF.Sign(route.laneOffset) < corridorHalfWidth;

    /// <summary>
    /// Nothing on the other lane from here to as far as a car coming up it covers before the swerve to a
    /// point this far ahead is over.
    /// </summary>
    private bool OtherLaneClear(RoadRoute r, float v, float ahead)
    {
        var there = ahead + 10f;
        var reach = Math.Min(OncomingLookout, there + (there / Math.Max(4f, MathF.Abs(v)) * OncomingSpeed));
        return float.IsPositiveInfinity(Obstacle(r, v, -r.laneOffset, reach));
    }

    /// <summary>Stuck for a while with the gas on: back off for two seconds with the opposite lock.</summary>
    private void Recover(ref KitInputs inputs, float v, float target, float dt)
    {
        if (reversing > 0f)
        {
            reversing -= dt;
            inputs.Throttle = 0f;
            inputs.Boost = 0f;
            inputs.Brake = 1f;
            inputs.Steer = reverseSteer;
            return;
        }

        stuck = target > 2f && MathF.Abs(v) < 0.5f && inputs.Throttle > 0.5f ? stuck + dt : 0f;
        if (stuck > StuckSeconds)
        {
            stuck = 0f;
            integral = 0f;
            reversing = ReverseSeconds;
            reverseSteer = -inputs.Steer;
        }
    }

    private void WatchForTrouble(RoadRoute r, Vector3 position, float dt)
    {
        if (Problem.Length > 0)
        {
            return;
        }

        tipped = Owner.Up.Y < 0.3f ? tipped + dt : 0f;
        if (tipped > 2f)
        {
            Problem = $"tipped at s = {Distance:F0} m";
        }
        else if (position.Y < r.FrameAt(Distance).Position.Y - 12f)
        {
            Problem = $"fell at s = {Distance:F0} m";
        }

        if (Problem.Length > 0)
        {
            Runtime.Logging.Log.Warning($"{Owner.Path}: the autopilot stopped: {Problem}.");
        }
    }

    private bool FindRoute()
    {
        if (route is { IsActiveAndEnabled: true })
        {
            return true;
        }

        if (Time.Now < nextSearch)
        {
            return false;
        }

        // The route of the level that is shown; only its root is active.
        nextSearch = Time.Now + 1f;
        route = World.FindFirst<RoadRoute>();
        located = false;
        stopsDoneTo = -1f;
        return route != null;
    }

    private void Send(in KitInputs inputs)
    {
        sending = true;
        if (controls != null)
        {
            controls.SetAutopilot(inputs);
        }
        else
        {
            vehicle?.Move(inputs);
        }
    }

    private void Release()
    {
        if (!sending)
        {
            return;
        }

        sending = false;
        controls?.ClearAutopilot();
        vehicle?.Move(default);
    }
}
