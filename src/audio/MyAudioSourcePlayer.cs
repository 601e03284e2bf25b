using Rickshaw.Game.Core;
using Rickshaw.Runtime.Audio;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Physics;

namespace Rickshaw.Game.Audio;

/// <summary>
/// Plays its object's own sound when the player's vehicle comes near: the player counts as near while
/// an object tagged "Player" (a collider's object or the body it belongs to) is inside the trigger volume.
/// </summary>
public sealed class MyAudioSourcePlayer : Component, ITriggerListener
{
    public float PlaybackPositionInSeconds;
    public bool autoPlayOnTriggerEnter;
    public bool autoStopOnTriggerExit;

    [NonSerialized]
    public AudioPlayer? myAudioSource;

    [NonSerialized]
    public bool playerIsNearEnough;

    protected override void OnStarted() => myAudioSource = Owner.Get<AudioPlayer>();

    /// <summary>Starts the sound at its set position, only while the player is inside the volume.</summary>
    public void PlayAudio()
    {
        if (playerIsNearEnough)
        {
            myAudioSource?.PlayFrom(PlaybackPositionInSeconds);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other))
        {
            return;
        }

        playerIsNearEnough = true;
        if (autoPlayOnTriggerEnter)
        {
            PlayAudio();
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other))
        {
            return;
        }

        playerIsNearEnough = false;
        if (autoStopOnTriggerExit)
        {
            myAudioSource?.Stop();
        }
    }

    private static bool IsPlayer(Collider other) =>
        other.Owner.Tag == GameTags.Player || other.Body?.Owner.Tag == GameTags.Player;
}
