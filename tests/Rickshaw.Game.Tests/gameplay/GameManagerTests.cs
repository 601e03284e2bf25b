/*
 * Covers how the vehicle is taken from the player for a passenger stop and given back afterwards.
 * The manager runs on a gameplay screen with its own pedals and the fixture's vehicle body. Tests
 * set the body's speed and the animation counters by hand, as no animation plays to raise them,
 * and let time pass so the manager can react. Taking the controls comes first in the boarding and
 * exiting tests, because both start from a halted vehicle.
 */
using System.Numerics;
using Rickshaw.Game.Gameplay;
using Rickshaw.Game.Passengers;
using Rickshaw.Game.Tests.Ui;
using Rickshaw.Platform.VehicleKit;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Tests.Gameplay;

public sealed class GameManagerTests : IDisposable
{
    private readonly ScreenFixture f = new();
    private readonly GameManagerGamePlay manager;

    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's manager. The buttons and
    /// body must be set before the frames in which the manager starts.
    /// </summary>
    public GameManagerTests()
    {
        var w = f.H.World;
        manager = w.Create("GameManagerGamePlay").Add<GameManagerGamePlay>();
        manager.Gas = w.Create("Gas").Add<KitButton>();
        manager.brake = w.Create("brake").Add<KitButton>();
        manager.handBrake = w.Create("handBrake").Add<KitButton>();
        manager.activeVehicleRigidBody = f.Body;
        f.Frames(2);
    }

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_stop_holds_the_hand_brake_and_freezes_the_vehicle_once_it_stands_even_if_it_never_rolls_back()
    {
        // The vehicle still rolls at 3 when the controls go, so braking and freezing can be
        // checked as separate steps.
        f.Body.Velocity = f.Vehicle.Forward * 3f;
        manager.DisableControlls();
        f.Seconds(0.5f);

        Assert.True(manager.handBrake!.isPressed);
        Assert.False(manager.Gas!.Enabled);
        Assert.False(manager.brake!.Enabled);
        Assert.False(manager.controllsActive);
        Assert.True(f.Clock.timerPaused);
        // Still rolling forward: not stopped yet.
        Assert.False(manager.vehicleStopped);
        Assert.Equal(FreezeAxes.None, f.Body.Freeze);

        // It comes to rest on level ground: no backward speed ever shows.
        f.Body.Velocity = f.Vehicle.Forward * 0.04f;
        // A forward speed of 0.04 already counts as standing; waiting for a negative speed would
        // leave the vehicle unfrozen here.
        f.Seconds(0.1f);
        Assert.True(manager.vehicleStopped);
        Assert.Equal(FreezeAxes.All, f.Body.Freeze);
    }

    [Fact]
    public void Traffic_sees_the_controls_taken_while_the_manager_holds_them_and_no_longer_asks_a_destroyed_manager()
    {
        Assert.True(Rickshaw.Game.Traffic.PlayerControlsState.AreActive(manager));
        manager.DisableControlls();
        Assert.False(Rickshaw.Game.Traffic.PlayerControlsState.AreActive(manager));

        f.H.World.Destroy(manager.Owner);
        f.Frames(1);
        // The source must be cleared on destruction, or traffic would keep asking an object that
        // is gone.
        Assert.Null(Rickshaw.Game.Traffic.PlayerControlsState.Source);
    }

    [Fact]
    public void The_controls_come_back_once_when_everyone_has_boarded_and_the_clock_runs_again_a_moment_later()
    {
        // Three boarders are expected: two people and the animal, so a count of 2 must not release
        // the vehicle.
        manager.totalEnteringPassangers = 3;
        f.Body.Velocity = Vector3.Zero;
        manager.DisableControlls();
        f.Seconds(0.1f);
        manager.StartControlEnablingCorotuine();
        // The second call must not start a second wait that would hand the controls back twice.
        manager.StartControlEnablingCorotuine();

        // Two people seated; the animal is still on its way.
        manager.animationsCompletedEntering = 2;
        f.Seconds(1f);
        Assert.False(manager.controllsActive);
        Assert.Equal(FreezeAxes.All, f.Body.Freeze);

        manager.animationsCompletedEntering = 3;
        f.Frames(2);
        Assert.True(manager.controllsActive);
        Assert.False(manager.handBrake!.isPressed);
        Assert.True(manager.Gas!.Enabled && manager.brake!.Enabled);
        Assert.Equal(FreezeAxes.None, f.Body.Freeze);
        Assert.False(manager.vehicleStopped);
        Assert.True(ScreenFixture.Open(f.Ui.controlsCanvas));
        // The controls return first and the clock stays paused for a moment, at most a quarter of
        // a second.
        Assert.True(f.Clock.timerPaused);
        f.Seconds(0.25f);
        Assert.False(f.Clock.timerPaused);
    }

    [Fact]
    public void Passengers_are_sent_out_once_and_the_screen_hears_half_a_second_after_the_last_one_is_out()
    {
        var w = f.H.World;
        var people = Enumerable.Range(1, 2).Select(i =>
        {
            var person = w.Create("person " + i).Add<PassangerAnimController>();
            // The final collider starts switched off, so finding it on later shows that the exit
            // switched it on.
            person.finalCollider = w.Create("final " + i);
            person.finalCollider.SetActive(false);
            return person;
        }).ToList();
        f.Frames(1);
        manager.passangersConstollerScripts.AddRange(people);
        manager.totalEnteringPassangers = 3;
        f.Body.Velocity = Vector3.Zero;
        manager.DisableControlls();

        manager.GetPassangersOut();
        manager.GetPassangersOut();
        f.Seconds(0.2f);
        foreach (var person in people)
        {
            Assert.Equal("GettingOut", person.State);
            Assert.True(person.finalCollider!.ActiveSelf);
            // A repeated exit would add another body to the person; a single one shows that the
            // second call did nothing.
            Assert.Single(person.Owner.GetAll<RigidBody>());
        }

        // The two people and the animal are out.
        manager.animationsCompletedExiting = 3;
        // The report is due half a second after the last exit, so it is still missing at 0.3 and
        // present at 0.6.
        f.Seconds(0.3f);
        Assert.False(f.Ui.exitingAnimationsCompleted);
        f.Seconds(0.3f);
        Assert.True(f.Ui.exitingAnimationsCompleted);
    }
}
