using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Level;
using Rickshaw.Game.Ui;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Input;
using Rickshaw.Runtime.Sequences;

namespace Rickshaw.Game.Failing;

/// <summary>
/// On the player's vehicle in the passenger and challenge modes: the desktop player's way back onto the
/// road without an ad. R (or the gamepad's Y) puts the rickshaw back at the last checkpoint facing along
/// the road, for a few seconds off the clock; a rickshaw left on its side or its roof for a few seconds is
/// put back by itself. Only while driving: not during a pending crash, a failure, a finish or boarding.
/// </summary>
public sealed class RoadRecovery : Component
{
    /// <summary>Seconds on its side or roof before the rickshaw is put back by itself.</summary>
    public float tippedSeconds = 3f;

    /// <summary>Seconds a recovery costs on a countdown.</summary>
    public int penaltySeconds = 5;

    /// <summary>Below this, the vehicle's up axis against the world's counts as tipped (about 65 degrees of lean).</summary>
    public float tippedUpDot = 0.42f;

    private float tippedFor;

    /// <summary>Recoveries so far in this level.</summary>
    public int Recoveries { get; private set; }

    protected override void OnFrame()
    {
        if (!Applies())
        {
            tippedFor = 0f;
            return;
        }

        var input = Input;
        if (input.WasPressed(Key.R) || input.WasPressed(PadButton.Y))
        {
            input.Consume(Key.R);
            input.Consume(PadButton.Y);
            Recover("the player asked");
            return;
        }

        tippedFor = Vector3.Dot(Owner.Up, Vector3.UnitY) < tippedUpDot ? tippedFor + Time.FrameTime : 0f;
        if (tippedFor >= tippedSeconds)
        {
            Recover($"it lay on its side for {tippedSeconds:0} s");
        }
    }

    private bool Applies()
    {
        var mode = LevelSettingManager.instance?.currentMode ?? MySceneManager.modeSelected;
        return mode != ModeType.ImpossibleTrackMode
            && UIGamePlay.instance is { IsPlaying: true }
            && CrashCheck.instance is { collisionCounter: 0 }
            && PlayerDriving.HasControls();
    }

    /// <summary>Puts the rickshaw back at the last checkpoint now.</summary>
    public void Recover(string why)
    {
        tippedFor = 0f;
        if (CrashCheck.instance?.ActiveCheckpoint is not { } checkpoint)
        {
            Runtime.Logging.Log.Warning($"{Owner.Path}: no checkpoint to put the vehicle back at ({why}).");
            return;
        }

        Recoveries++;
        Runtime.Logging.Log.Info($"{Owner.Path} back on the road at {checkpoint.Owner.Path}: {why}.");
        if ((LevelSettingManager.instance?.currentMode ?? MySceneManager.modeSelected) != ModeType.ChallengeMode && MyTimeManager.instance is { } clock)
        {
            // Never to 0:00 here: the countdown's own tick fails the level when the time is really up.
            clock.totalSecond = Math.Max(1, clock.totalSecond - penaltySeconds);
        }

        checkpoint.IsSpawnPositionLegal(checkpoint.respawnPosition, checkpoint.physicOverlapSphereRadius);
        var body = checkpoint.PlaceVehicle();
        Input.HoldUntilReleased();
        StartSequence(LetGo(body), nameof(LetGo));
    }

    private static IEnumerator<Wait> LetGo(Runtime.Physics.RigidBody? body)
    {
        yield return Wait.PhysicsSteps(2);
        if (body != null && body.IsAlive)
        {
            body.IsKinematic = false;
        }
    }
}
