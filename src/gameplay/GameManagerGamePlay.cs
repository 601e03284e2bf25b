using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Passengers;
using Rickshaw.Game.Ui;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Gameplay;

/// <summary>
/// Takes the controls away when the vehicle reaches a pick-up or the destination, lets the vehicle come to
/// rest and freezes it; hands the controls back once every passenger is seated; at the destination sends
/// the seated people out and tells the gameplay screen when the last one is out. Traffic waits on
/// <see cref="controllsActive"/>.
/// <para>The vehicle counts as stopped once its forward speed is at most <see cref="StoppedForwardSpeed"/>
/// (a rickshaw held on the hand brake may come to rest without ever rolling back). Sending the passengers
/// out happens once; a stop already under way is not started again.</para>
/// </summary>
public sealed partial class GameManagerGamePlay : Component
{
    /// <summary>Forward speed (m/s) at or below which the held vehicle counts as stopped.</summary>
    public const float StoppedForwardSpeed = 0.05f;

    private static readonly InstanceSlot<GameManagerGamePlay> slot = new();

    public KitButton? Gas;
    public KitButton? brake;
    public KitButton? handBrake;

    /// <summary>People and animals who board in this level; the boarding and exit waits compare the counters with it.</summary>
    public int totalEnteringPassangers;

    /// <summary>Camera object shown during a boarding cut-scene.</summary>
    public SceneObject? storyCamera;

    public int animationsCompletedEntering;
    public int animationsCompletedExiting;

    /// <summary>Seated people, in the order they sat down (animals are not in it).</summary>
    public List<PassangerAnimController> passangersConstollerScripts = [];

    public bool controllsActive = true;

    public RigidBody? activeVehicleRigidBody;

    public bool vehicleStopped;

    public bool alreadyEnablingControlls;

    private bool gettingPassangersOut;

    public static GameManagerGamePlay? instance => slot.Value;

    protected override void OnCreated()
    {
        slot.Claim(this);
        RegisterSections();

        // Traffic waits while the controls are taken (boarding, getting out) and asks through this seam.
        controlsSource = () => controllsActive;
        Traffic.PlayerControlsState.Source = controlsSource;

        // Made with the level, so that a pick-up's stop, cut and hand-back make nothing.
        stopping = new StoppingRoutine(this);
        controlEnabling = new ControlEnablingRoutine(this);
        storyCameraCut = new StoryCameraRoutine(this);
    }

    protected override void OnDestroyed()
    {
        UnregisterSections();
        if (Traffic.PlayerControlsState.Source == controlsSource)
        {
            Traffic.PlayerControlsState.Source = null;
        }
    }

    private Func<bool>? controlsSource;

    protected override void OnStarted()
    {
        activeVehicleRigidBody ??= GameplayVehicle.ActiveRigidBody(World);

        // A manager that comes with its level is built before the scene's controls: it takes the scene's.
        if (Gas == null || brake == null || handBrake == null)
        {
            if (GameplayVehicle.Controls(World) is { } controls)
            {
                Gas ??= controls.Gas;
                brake ??= controls.brake;
                handBrake ??= controls.handBrake;
            }
            else
            {
                Log.Warning($"{Owner.Path}: no driving controls in the scene; stops only hold the vehicle once it stands.");
            }
        }
    }

    /// <summary>The player vehicle's body, looked up again if the vehicle appeared after start (the story activates it).</summary>
    private RigidBody? VehicleBody
    {
        get
        {
            if (!Alive.Is(activeVehicleRigidBody))
            {
                activeVehicleRigidBody = GameplayVehicle.ActiveRigidBody(World);
            }

            return activeVehicleRigidBody;
        }
    }

    /// <summary>Takes the controls: the clock stops, the hand brake is held, gas and brake go dead, and the vehicle is frozen once it stands.</summary>
    public void DisableControlls()
    {
        if (MyTimeManager.instance is { } clock)
        {
            clock.timerPaused = true;
        }

        if (handBrake != null)
        {
            handBrake.isPressed = true;
        }

        SetEnabled(Gas, false);
        SetEnabled(brake, false);
        controllsActive = false;
        if (!IsSequenceRunning(nameof(Stopping)))
        {
            StartSequence(Stopping(), nameof(Stopping));
        }
    }

    /// <summary>Hands the controls back: the hand brake is let go and gas and brake work again.</summary>
    public void EnableControlls()
    {
        if (handBrake != null)
        {
            handBrake.isPressed = false;
        }

        SetEnabled(Gas, true);
        SetEnabled(brake, true);
        controllsActive = true;
    }

    /// <summary>The body's velocity along its own forward axis.</summary>
    public static float ForwardSpeed(RigidBody body) => Vector3.Dot(body.Velocity, body.Owner.Forward);

    /// <summary>Starts, once per level, the wait that hands the controls back when everyone has boarded.</summary>
    public void StartControlEnablingCorotuine()
    {
        if (alreadyEnablingControlls)
        {
            return;
        }

        alreadyEnablingControlls = true;
        StartSequence(ControlEnabling(), nameof(ControlEnabling));
    }

    /// <summary>Cuts to the story camera while passengers board.</summary>
    public void StartStoryCamera() => StartSequence(StoryCamera(), nameof(StoryCamera));

    /// <summary>At the destination: once the vehicle stands, every seated person gets out; runs once.</summary>
    public void GetPassangersOut()
    {
        if (gettingPassangersOut)
        {
            Log.Info($"{Owner.Path}: the passengers are already getting out.");
            return;
        }

        gettingPassangersOut = true;
        StartSequence(Unloading(), nameof(Unloading));
    }

    private IEnumerator<Wait> Unloading()
    {
        yield return Wait.Until(() => vehicleStopped);
        foreach (var person in passangersConstollerScripts)
        {
            if (!Alive.Is(person))
            {
                continue;
            }

            if (Alive.Is(person.finalCollider))
            {
                person.finalCollider!.SetActive(true);
            }

            person.GetOutOfRikshaw();
        }

        yield return Wait.Until(() => animationsCompletedExiting >= totalEnteringPassangers);
        ExistingAnimationsCompleted();
    }

    /// <summary>Tells the gameplay screen, half a second (real time) on, that everyone is out.</summary>
    public void ExistingAnimationsCompleted() => StartSequence(ExitsDone(), nameof(ExitsDone));

    private IEnumerator<Wait> ExitsDone()
    {
        yield return Wait.RealSeconds(0.5f);
        if (UIGamePlay.instance is { } ui)
        {
            ui.exitingAnimationsCompleted = true;
        }
    }

    private static void SetEnabled(KitButton? button, bool on)
    {
        if (button != null)
        {
            button.Enabled = on;
        }
    }

    private void SetFollowCamera(bool on)
    {
        if (UIGamePlay.instance?.cameraPivot?.Get<KitFollowCamera>() is { } follow)
        {
            follow.Enabled = on;
        }
    }

    internal static void ResetStatics() => slot.Set(null);
}
