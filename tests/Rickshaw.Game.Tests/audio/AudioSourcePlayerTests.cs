/*
 * Checks a sound tied to a trigger zone: it may play only while the player is inside. Each test
 * places a silent clip in a zone at the origin, starts a kinematic vehicle 20 units away and moves
 * it in. Physics steps during the host's time then update playerIsNearEnough, which is compared
 * with whether the sound plays.
 */
using System.Numerics;
using Rickshaw.Game.Audio;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Tests.Audio;

public class AudioSourcePlayerTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_sound_plays_on_entry_only_when_asked_and_PlayAudio_works_only_while_the_player_is_inside(bool autoPlay, bool playsOnEntry)
    {
        using var h = new GameHarness();
        PhysicsWorld.Install(h.World);
        var zone = h.World.Create("zone");
        zone.Add<BoxCollider>().IsTrigger = true;
        // A four-unit cube at the origin reaches 2 units to each side, so a vehicle at x = 20
        // starts well outside.
        zone.Get<BoxCollider>()!.Size = new Vector3(4, 4, 4);
        var player = zone.Add<AudioPlayer>();
        // Four seconds of silence are enough, since only the playing state and position are
        // checked. From 1.5 s there are 2.5 s left, so the clip cannot end by itself during the
        // test.
        player.clip = AudioClip.FromSamples("horn", new float[8000 * 4], 8000, 1);
        var source = zone.Add<MyAudioSourcePlayer>();
        source.autoPlayOnTriggerEnter = autoPlay;
        source.autoStopOnTriggerExit = true;
        source.PlaybackPositionInSeconds = 1.5f;

        var vehicle = h.World.Create("vehicle");
        vehicle.Tag = "Player";
        vehicle.WorldPosition = new Vector3(20, 0, 0);
        var body = vehicle.Add<RigidBody>();
        body.IsKinematic = true;
        vehicle.Add<BoxCollider>();
        h.Host.Seconds(0.2f);
        // Called from outside the zone, it must do nothing, whichever way autoPlayOnTriggerEnter
        // is set.
        source.PlayAudio();
        Assert.False(player.IsPlaying);

        body.MoveTo(Vector3.Zero);
        // The move and the trigger's entry are handled in physics steps, so time has to pass
        // before the flag can change.
        h.Host.Seconds(0.2f);
        Assert.True(source.playerIsNearEnough);
        Assert.Equal(playsOnEntry, player.IsPlaying);
        source.PlayAudio();
        Assert.True(player.IsPlaying);
        // No frame runs after PlayAudio, so the position is still close to the configured start of
        // 1.5 s.
        Assert.InRange(player.PlaybackTime, 1.5f, 1.6f);

        body.MoveTo(new Vector3(20, 0, 0));
        h.Host.Seconds(0.2f);
        Assert.False(source.playerIsNearEnough);
        // Stopping on the way out depends on autoStopOnTriggerExit, which is set for both cases.
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// The tag counts on either the body's object or the collider's, so one of the two is enough.
    /// Other vehicles, such as "AI traffic", must not set off the sound.
    /// </summary>
    [Theory]
    [InlineData("Player", "Untagged", true)]
    [InlineData("Untagged", "Player", true)]
    [InlineData("traffic", "traffic", false)]
    [InlineData("AI traffic", "Untagged", false)]
    [InlineData("Untagged", "Untagged", false)]
    public void Only_a_body_or_collider_tagged_Player_counts_as_the_player(string bodyTag, string colliderTag, bool isPlayer)
    {
        using var h = new GameHarness();
        PhysicsWorld.Install(h.World);
        var zone = h.World.Create("zone");
        var trigger = zone.Add<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4, 4, 4);
        var player = zone.Add<AudioPlayer>();
        player.clip = AudioClip.FromSamples("horn", new float[8000 * 4], 8000, 1);
        var source = zone.Add<MyAudioSourcePlayer>();
        source.autoPlayOnTriggerEnter = true;

        // The collider sits on a child of the body's object, as a vehicle's parts do.
        var vehicle = h.World.Create("vehicle");
        vehicle.Tag = bodyTag;
        vehicle.WorldPosition = new Vector3(20, 0, 0);
        var body = vehicle.Add<RigidBody>();
        body.IsKinematic = true;
        var part = h.World.Create("part", vehicle);
        part.Tag = colliderTag;
        part.Add<BoxCollider>();
        h.Host.Seconds(0.2f);

        body.MoveTo(Vector3.Zero);
        h.Host.Seconds(0.2f);
        Assert.Equal(isPlayer, source.playerIsNearEnough);
        // Automatic play is on, so the sound also shows whether the entry was accepted, next to
        // the flag itself.
        Assert.Equal(isPlayer, player.IsPlaying);
    }
}
