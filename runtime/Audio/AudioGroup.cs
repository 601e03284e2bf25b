namespace Rickshaw.Runtime.Audio;

/// <summary>The kinds of sound the player sets a volume for.</summary>
public enum AudioGroup
{
    Effects,
    Music,
    Voices,
}
