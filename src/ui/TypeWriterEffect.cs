using Rickshaw.Game.Audio;
using Rickshaw.Game.Core;
using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Randomness;
using Rickshaw.Runtime.Sequences;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Ui;

/// <summary>How long each letter of a typewriter takes.</summary>
public enum TypingSpeed
{
    /// <summary>Every letter takes <see cref="TypeWriterEffect.timePerCharacter"/>.</summary>
    Uniform = 0,

    /// <summary>Every letter takes between 0.8 and 1.2 times <see cref="TypeWriterEffect.timePerCharacter"/>.</summary>
    Variable = 1,
}

/// <summary>
/// Types its text widget's text letter by letter in real time (so also on a frozen game), with a typing or
/// voice sound, every time its object is enabled. The letters typed so far are kept: enabled again after it
/// finished, it only replays the start delay, the sound's start and stop, and the completion object.
/// </summary>
public sealed class TypeWriterEffect : Component
{
    private UiText? targetText;

    /// <summary>The whole text; written by the level set-up and the story before the object is enabled.
    /// A text never set types nothing.</summary>
    public string? textToWrite;

    private int characterIndex;

    /// <summary>Real seconds before the first letter (0 to 3).</summary>
    public float timeBeforeStartingEffect;

    /// <summary>Real seconds per letter (0 to 1).</summary>
    public float timePerCharacter;

    private float timer;

    public TypingSpeed typingSpeed;

    /// <summary>Name of the sound that accompanies the typing (the mission's or the call's voice line).</summary>
    public string musicFileNameToPlay = "";

    /// <summary>Shown once the whole text is typed.</summary>
    public SceneObject? enableThisOnCompletion;

    private float t;

    // True from the sound's start until the last letter: a typewriter switched off in between must stop its
    // sound, or a looping typing sound would run on under the next screen.
    private bool soundRunning;

    /// <summary>Letters shown so far.</summary>
    public int CharacterIndex => characterIndex;

    /// <summary>True while the typing sequence runs (start delay included).</summary>
    public bool IsTyping => IsSequenceRunning(nameof(TypeText));

    protected override void OnCreated()
    {
        targetText = Owner.Get<UiText>();
        if (targetText == null)
        {
            Runtime.Logging.Log.Warning($"TypeWriterEffect on {Owner.Path} has no text widget on its object; it types nowhere.");
        }
        else
        {
            targetText.Text = string.Empty;
        }

        characterIndex = 0;
    }

    protected override void OnEnabled() => StartSequence(TypeText(), nameof(TypeText));

    protected override void OnDisabled()
    {
        if (soundRunning)
        {
            soundRunning = false;
            PauseSoundIfPlaying();
        }
    }

    private IEnumerator<Wait> TypeText()
    {
        t = timePerCharacter;
        yield return Wait.RealSeconds(timeBeforeStartingEffect);
        if (GameServices.Prefs.GetString(PreferenceKeys.Sound, string.Empty).Contains("on", StringComparison.Ordinal)
            && musicFileNameToPlay.Length > 0)
        {
            MyAudioManager.instance?.PlaySound(musicFileNameToPlay);
            soundRunning = true;
        }

        var text = textToWrite ?? string.Empty;
        while (characterIndex < text.Length)
        {
            yield return Wait.NextFrame;
            timer -= Time.RealFrameTime;
            if (timer <= 0f)
            {
                if (typingSpeed == TypingSpeed.Variable)
                {
                    t = GameRandom.Range(0.8f * timePerCharacter, 1.2f * timePerCharacter);
                }

                timer += t;
                characterIndex++;
                if (targetText != null)
                {
                    targetText.Text = text[..characterIndex];
                }
            }
        }

        soundRunning = false;
        PauseSoundIfPlaying();
        enableThisOnCompletion?.SetActive(true);
    }

    private void PauseSoundIfPlaying()
    {
        // A typewriter without a sound (an empty name) asks nothing of the audio manager.
        if (musicFileNameToPlay.Length > 0 && MyAudioManager.instance is { } audio && audio.IsPlaying(musicFileNameToPlay))
        {
            audio.PauseSound(musicFileNameToPlay);
        }
    }
}
