using System.Numerics;
using Rickshaw.Game.Core;
using Rickshaw.Game.Failing;
using Rickshaw.Game.Modes;
using Rickshaw.Game.Tests.Ui;
using Rickshaw.Game.Ui;
using Rickshaw.Platform.Tweening;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Maths;
using Rickshaw.Runtime.Physics;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Tests.Failing;

/// <summary>
/// The gameplay screen's fixture with a crash check on its player body, checkpoints along +Z facing +Z
/// (the first at the start), and in the stunt mode the stunt controller with its health bar and buttons.
/// </summary>
internal sealed class FailFixture : IDisposable
{
    public FailFixture(ModeType mode = ModeType.PassengerMode, int checkpoints = 2, Action<FailFixture, ImpossibleTracksModeController>? stunt = null)
    {
        S = new ScreenFixture(mode);
        var w = S.H.World;
        Crash = S.Vehicle.Add<CrashCheck>();
        Model(S.Vehicle);
        for (var i = 0; i < checkpoints; i++)
        {
            var c = w.Create("Checkpoint " + (i + 1));
            c.Layer = GameLayers.Respawn;
            c.SetWorldPose(new Vector3(0, 0, i * 100f), Quaternion.Identity);
            var box = c.Add<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(8, 4, 2);
            Checkpoints.Add(c.Add<RespawnVehicle>());
        }

        var health = w.Create("impossibleTracksHealthBarImage", S.Ui.impossibleTracksHealthParent);
        S.Ui.impossibleTracksHealthBarImage = health.Add<UiImage>();
        S.Ui.impossibleTracksHealthBarImage.fillMethod = FillMethod.Horizontal;
        S.Ui.impossibleTracksHealthBarImage.FillAmount = 1f;
        Stunt = w.Create("ImpossibleTracksModeController").Add<ImpossibleTracksModeController>();
        Stunt.respawnButton = w.Create("respawnButton", S.Ui.controlsCanvas);
        Stunt.respawnButton.SetActive(false);
        Stunt.skipButton = w.Create("skipButton");
        Stunt.skipButton.SetActive(false);
        Stunt.respawnHealthParentAnimation = S.Ui.impossibleTracksHealthParent!.Add<TweenAnimation>();
        stunt?.Invoke(this, Stunt);
        S.Frames(2);
    }

    public ScreenFixture S { get; }

    public CrashCheck Crash { get; }

    public List<RespawnVehicle> Checkpoints { get; } = [];

    public ImpossibleTracksModeController Stunt { get; }

    public UIGamePlay Ui => S.Ui;

    public float Health => S.Ui.impossibleTracksHealthBarImage!.FillAmount;

    /// <summary>A solid contact with an object on <paramref name="layer"/> at a closing speed.</summary>
    public void Hit(int layer, float speed)
    {
        var other = S.H.World.Create("other");
        other.Layer = layer;
        // Well away from the road, so it pushes nothing about.
        other.WorldPosition = new Vector3(500f, 500f, 500f);
        var box = other.Add<BoxCollider>();
        Crash.OnContactBegin(new ContactInfo(box, null, new Vector3(0, 0, speed)));
    }

    /// <summary>The vehicle's collider entering a checkpoint, the vehicle heading <paramref name="yaw"/> degrees.</summary>
    public void Pass(RespawnVehicle checkpoint, float yaw)
    {
        S.Vehicle.WorldRotation = MathX.Euler(0, yaw, 0);
        var collider = S.Vehicle.Get<BoxCollider>()!;
        checkpoint.OnTriggerEnter(collider);
        Crash.OnTriggerEnter(checkpoint.boxCollider!);
    }

    private static void Model(SceneObject vehicle)
    {
        var box = vehicle.Add<BoxCollider>();
        box.Size = new Vector3(1.4f, 1.6f, 2.6f);
    }

    public void Dispose() => S.Dispose();
}
