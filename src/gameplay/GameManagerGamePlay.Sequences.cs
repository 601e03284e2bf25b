using System.Numerics;
using Rickshaw.Game.Level;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.Rendering;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Gameplay;

// The sequences of every pick-up, as routines the manager keeps and starts again: compiler-made ones
// (and their waits' conditions) would be new objects at each stop.
public sealed partial class GameManagerGamePlay
{
    private StoppingRoutine? stopping;
    private ControlEnablingRoutine? controlEnabling;
    private StoryCameraRoutine? storyCameraCut;

    /// <summary>The stopping sequence: after each physics step, freezes the vehicle once it stands.</summary>
    private IEnumerator<Wait> Stopping() => stopping ??= new StoppingRoutine(this);

    /// <summary>The hand-back sequence: once everyone is seated, the controls, the driving camera and the clock come back.</summary>
    private IEnumerator<Wait> ControlEnabling() => controlEnabling ??= new ControlEnablingRoutine(this);

    /// <summary>The cut to the story camera, 0.2 s after the stop began.</summary>
    private IEnumerator<Wait> StoryCamera() => storyCameraCut ??= new StoryCameraRoutine(this);

    private sealed class StoppingRoutine(GameManagerGamePlay manager) : ReusableRoutine
    {
        public override bool MoveNext()
        {
            var body = manager.VehicleBody;
            if (body != null && ForwardSpeed(body) <= StoppedForwardSpeed)
            {
                manager.vehicleStopped = true;
                body.Freeze = FreezeAxes.All;
                return false;
            }

            Current = Wait.PhysicsSteps(1);
            return true;
        }

        protected override void Restart()
        {
        }
    }

    private sealed class ControlEnablingRoutine : ReusableRoutine
    {
        private readonly GameManagerGamePlay manager;
        private readonly Func<bool> everyoneSeated;
        private int step;

        public ControlEnablingRoutine(GameManagerGamePlay manager)
        {
            this.manager = manager;
            everyoneSeated = () => manager.animationsCompletedEntering >= manager.totalEnteringPassangers;
        }

        public override bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = Wait.Until(everyoneSeated);
                    return true;
                case 1:
                    manager.HandControlsBack();
                    Current = Wait.Seconds(0.2f);
                    return true;
                default:
                    manager.BackToFollowCamera();
                    return false;
            }
        }

        protected override void Restart() => step = 0;
    }

    private sealed class StoryCameraRoutine(GameManagerGamePlay manager) : ReusableRoutine
    {
        private int step;

        public override bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = Wait.Seconds(0.2f);
                    return true;
                case 1:
                    manager.CutToStoryCamera();
                    Current = Wait.EndOfFrame;
                    return true;
                default:
                    manager.SetFollowCamera(false);
                    return false;
            }
        }

        protected override void Restart() => step = 0;
    }

    private void HandControlsBack()
    {
        // A stop still waiting for the vehicle to stand must not freeze it after the controls are back.
        StopSequence(nameof(Stopping));
        EnableControlls();
        var ui = UIGamePlay.instance;
        ui?.DoCameraFade();
        if (VehicleBody is { } body)
        {
            body.Freeze = FreezeAxes.None;
        }

        storyCamera?.SetActive(false);
        vehicleStopped = false;
        ui?.controlsCanvas?.SetActive(true);
        ui?.MiniMapCanvas?.SetActive(true);
    }

    private void BackToFollowCamera()
    {
        SetFollowCamera(true);
        if (Camera.Main(World) is { } camera)
        {
            camera.Owner.LocalPosition = Vector3.Zero;
            camera.Owner.LocalRotation = Quaternion.Identity;
        }

        if (MyTimeManager.instance is { } clock)
        {
            clock.timerPaused = false;
        }
    }

    private void CutToStoryCamera()
    {
        var ui = UIGamePlay.instance;
        ui?.DoCameraFade();
        ui?.controlsCanvas?.SetActive(false);
        ui?.MiniMapCanvas?.SetActive(false);
        storyCamera?.SetActive(true);
    }
}
