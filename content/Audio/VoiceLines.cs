namespace Rickshaw.Content.Audio;

/// <summary>One spoken line: its clip name, who speaks it, and the words (also the text shown on screen).</summary>
public sealed record VoiceLine(string Name, string Speaker, string Text);

/// <summary>
/// The words of every voice line, so that a typed text and its recording always say the same thing.
/// The recordings are made from the same list by the voice script (tools/voices/lines.tsv); a test keeps
/// the two in step.
/// </summary>
public static class VoiceLines
{
    /// <summary>Every line in recording order: the three greetings, the driver's two answers, then the sixteen missions.</summary>
    public static IReadOnlyList<VoiceLine> All { get; } =
    [
        new("HelloMikey", "caller", "Hello Mikey, New Ride!"),
        new("LittleBreak", "caller", "Hello Mikey, Little Break!"),
        new("GetReady", "caller", "Hello Mikey, Get Ready!"),
        new("OkComing", "driver", "Okay, coming!"),
        new("OKIWill", "driver", "Okay, I will!"),
        new("Mission1", "caller", "Pick up the passenger at the village gate, and take him to the market."),
        new("Mission2", "caller", "A family is waiting at the bus stop. Drive them to the temple."),
        new("Mission3", "caller", "Pick up the farmer and his cow, and take them to the fair."),
        new("Mission4", "caller", "Two students are late for school. Get them there in time!"),
        new("Mission5", "caller", "Pick up the old lady at the tea shop, and take her home."),
        new("Mission6", "caller", "A traveller needs a ride to the station. The train leaves soon!"),
        new("Mission7", "caller", "Pick up the shepherd and his sheep, and take them up the hill."),
        new("Mission8", "caller", "The doctor is waiting by the bridge. Take her to the clinic."),
        new("Mission9", "caller", "Pick up the shopkeeper and his goat, and drive them to the bazaar."),
        new("Mission10", "caller", "Wedding guests need a lift to the hall. Don't be late!"),
        new("Mission11", "caller", "Pick up the tourists at the viewpoint, and take them to the lake."),
        new("Mission12", "caller", "The postman missed his bus. Take him to the next village."),
        new("Mission13", "caller", "Pick up the boy and his dog at the waterfall, and bring them home."),
        new("Mission14", "caller", "A cook is waiting with her vegetables. Take her to the hotel."),
        new("Mission15", "caller", "Last ride of the day! Bring your passengers to the festival."),
        new("Mission16", "caller", "Drive as far as you can, and pick up fuel cans to keep going!"),
    ];

    /// <summary>The words of the line named <paramref name="name"/>, or null when there is none.</summary>
    public static string? Text(string name) => All.FirstOrDefault(line => line.Name == name)?.Text;

    /// <summary>
    /// The mission sentence of passenger level <paramref name="level"/> (1 to 15), or of the challenge
    /// mode for 16; null outside 1 to 16.
    /// </summary>
    public static string? Mission(int level) => level is >= 1 and <= GameSounds.MissionCount ? Text("Mission" + level) : null;
}
