using Rickshaw.Runtime.Maths;

namespace Rickshaw.Content.Models;

public enum HairStyle
{
    Short,
    Long,
    Cap,
    Turban,
    Bald,
    /// <summary>Grey hair drawn back into a knot, under the end of the sari.</summary>
    Bun,
    /// <summary>Two plaits with ribbons, hanging behind the shoulders.</summary>
    Plaits,
    /// <summary>A wide-brimmed sun hat.</summary>
    Hat,
}

/// <summary>What a person wears: the cut of the top and of what goes below it.</summary>
public enum Outfit
{
    /// <summary>A long-sleeved shirt tucked into trousers.</summary>
    Shirt,
    /// <summary>A short-sleeved shirt or tee over trousers.</summary>
    TShirt,
    /// <summary>A long tunic to mid-thigh over loose trousers.</summary>
    Kurta,
    /// <summary>A kurta over a white dhoti, wide to the calves.</summary>
    KurtaDhoti,
    /// <summary>A short-sleeved blouse and a sari to the ankles, its end over the left shoulder.</summary>
    Sari,
    /// <summary>A short-sleeved white shirt and a pinafore to the knee.</summary>
    School,
    /// <summary>A white coat to the knee, open over a shirt and trousers.</summary>
    LabCoat,
    /// <summary>A short-sleeved tee and shorts above the knee.</summary>
    Shorts,
}

/// <summary>The build of a body: proportions beyond height and width.</summary>
public enum Figure
{
    Average,
    Slim,
    /// <summary>Broad shoulders and thick arms.</summary>
    Stocky,
    /// <summary>A round belly and a wide waist.</summary>
    Portly,
    /// <summary>Narrow shoulders, a stoop and a forward head.</summary>
    Elderly,
    /// <summary>A larger head and a slighter frame.</summary>
    Child,
}

/// <summary>How a person stands and holds their arms while waiting.</summary>
public enum Stance
{
    Relaxed,
    HandsBehind,
    HandsClasped,
    StrapsHeld,
    HandOnHip,
    ArmsFolded,
    StaffHeld,
}

/// <summary>Things a person carries or wears over the clothes.</summary>
[Flags]
public enum Gear
{
    None = 0,
    Backpack = 1,
    Satchel = 2,
    Shawl = 4,
    Apron = 8,
    Staff = 16,
    Camera = 32,
    Garland = 64,
    Stethoscope = 128,
    Scarf = 256,
}

/// <summary>How one person looks: colours, hair, height and width, clothes, build, stance and what they carry.</summary>
public sealed record PersonLook(
    string Name,
    Atlas.PersonPaint Paint,
    HairStyle Hair = HairStyle.Short,
    float Height = 1f,
    float Build = 1f,
    Outfit Outfit = Outfit.Shirt,
    Figure Figure = Figure.Average,
    Stance Stance = Stance.Relaxed,
    Gear Gear = Gear.None);

public static partial class Humanoid
{
    /// <summary>The passers-by and passengers of the catalogue; levels pick them by index, so new ones go at the end.</summary>
    public static readonly PersonLook[] Looks =
    [
        new("Farmer", new(Hex("#b07a52"), Hex("#f2efe6"), Hex("#ece6d6"), Hex("#1d1a17"), Hex("#4a3423"), Hex("#d9822b")),
            HairStyle.Turban, 1.0f, 1.0f, Outfit.KurtaDhoti, Figure.Slim, Stance.ArmsFolded, Gear.Scarf),
        new("Student", new(Hex("#c6926a"), Hex("#3f78c0"), Hex("#2b2f3a"), Hex("#231d18"), Hex("#e8e8e8"), Hex("#c84a2a"), Atlas.Fabric.Pinstripe),
            HairStyle.Short, 0.97f, 0.92f, Outfit.Shirt, Figure.Slim, Stance.StrapsHeld, Gear.Backpack),
        new("Grandmother", new(Hex("#a8764f"), Hex("#7a2a48"), Hex("#b8325a"), Hex("#d9d5cf"), Hex("#5a3d2a"), Hex("#f0c040"), Atlas.Fabric.Border),
            HairStyle.Bun, 0.9f, 1.04f, Outfit.Sari, Figure.Elderly, Stance.HandsBehind),
        new("Shopkeeper", new(Hex("#8e5e3e"), Hex("#e0b24a"), Hex("#f2efe6"), Hex("#141210"), Hex("#3a2a1e"), Hex("#7a3020")),
            HairStyle.Cap, 1.02f, 1.12f, Outfit.Kurta, Figure.Portly, Stance.HandsClasped),
        new("Tourist", new(Hex("#e2b894"), Hex("#e86a3a"), Hex("#c2a878"), Hex("#8a5a2a"), Hex("#6a6a6a"), Hex("#efe2c0")),
            HairStyle.Hat, 1.06f, 1.0f, Outfit.TShirt, Figure.Average, Stance.HandOnHip, Gear.Camera),
        new("Schoolgirl", new(Hex("#b98462"), Hex("#f4f4f2"), Hex("#2c4f8f"), Hex("#1a1512"), Hex("#1a1a1a"), Hex("#c83a4a")),
            HairStyle.Plaits, 0.8f, 0.86f, Outfit.School, Figure.Child, Stance.HandsClasped, Gear.Satchel),
        new("Worker", new(Hex("#7d5236"), Hex("#4f7a3a"), Hex("#3a3a3a"), Hex("#1a1512"), Hex("#2a2a2a"), Hex("#e0d8c0"), Atlas.Fabric.FineCheck),
            HairStyle.Bald, 1.0f, 1.1f, Outfit.TShirt, Figure.Stocky, Stance.Relaxed, Gear.Scarf),
    ];

    public static readonly PersonLook Shepherd = new("Shepherd", new(Hex("#9a6a44"), Hex("#8a5a34"), Hex("#e8e0cc"), Hex("#2a2018"), Hex("#3a2a1e"), Hex("#c83a2a")),
        HairStyle.Turban, 0.98f, 0.95f, Outfit.Kurta, Figure.Slim, Stance.StaffHeld, Gear.Shawl | Gear.Staff);

    public static readonly PersonLook Doctor = new("Doctor", new(Hex("#c08a62"), Hex("#f4f4f0"), Hex("#3a4a6a"), Hex("#1a1410"), Hex("#2a2a2a"), Hex("#3aa0a0")),
        HairStyle.Long, 0.95f, 0.92f, Outfit.LabCoat, Figure.Slim, Stance.HandsClasped, Gear.Stethoscope | Gear.Satchel);

    public static readonly PersonLook Postman = new("Postman", new(Hex("#a87450"), Hex("#b8a070"), Hex("#7a6a48"), Hex("#1a1512"), Hex("#3a2a1c"), Hex("#c82a2a")),
        HairStyle.Cap, 1.0f, 1.0f, Outfit.Shirt, Figure.Average, Stance.Relaxed, Gear.Satchel);

    public static readonly PersonLook Boy = new("Boy", new(Hex("#b98462"), Hex("#e84a3a"), Hex("#2b2f3a"), Hex("#1a1512"), Hex("#f0f0f0"), Hex("#f2c94c")),
        HairStyle.Short, 0.74f, 0.85f, Outfit.Shorts, Figure.Child, Stance.Relaxed, Gear.Backpack);

    public static readonly PersonLook Cook = new("Cook", new(Hex("#a8764f"), Hex("#2f8a4a"), Hex("#f0e8d8"), Hex("#1a1410"), Hex("#5a3d2a"), Hex("#f2efe6")),
        HairStyle.Long, 0.92f, 1.1f, Outfit.Kurta, Figure.Portly, Stance.HandsClasped, Gear.Apron);

    /// <summary>The three guests on their way to a wedding: two men in festive kurtas and turbans, a woman in a bright sari.</summary>
    public static PersonLook WeddingGuest(int i) => i switch
    {
        1 => new("Wedding guest 2", new(Hex("#c6926a"), Hex("#d4a020"), Hex("#c8286a"), Hex("#1a1410"), Hex("#3a2a1c"), Hex("#f0c040"), Atlas.Fabric.Border),
            HairStyle.Long, 0.94f, 1f, Outfit.Sari, Figure.Average, Stance.HandsClasped, Gear.Garland),
        _ => new("Wedding guest " + (i + 1), new(Hex("#a87450"), Hex(i == 0 ? "#d4a020" : "#e8e0f0"), Hex("#f0e8d8"), Hex("#1a1410"), Hex("#3a2a1c"), Hex(i == 0 ? "#c8286a" : "#e86a1a")),
            HairStyle.Turban, 1.02f, 1f, Outfit.Kurta, i == 0 ? Figure.Stocky : Figure.Average, Stance.Relaxed, Gear.Garland),
    };

    /// <summary>The riders the levels carry beyond the catalogue's passers-by, for the viewer and the tests.</summary>
    public static IReadOnlyList<PersonLook> LevelLooks => [Shepherd, Doctor, Postman, Boy, Cook, WeddingGuest(0), WeddingGuest(1), WeddingGuest(2)];

    /// <summary>The driver's six outfits, one per rickshaw model (swapped together with the vehicles).</summary>
    public static readonly Atlas.PersonPaint[] DriverPaints =
    [
        new(Hex("#b3805a"), Hex("#c9b27c"), Hex("#5c4a32"), Hex("#1a1612"), Hex("#3a2a1c"), Hex("#2f6b3a")),
        new(Hex("#b3805a"), Hex("#2e3440"), Hex("#4a4a4a"), Hex("#1a1612"), Hex("#1a1a1a"), Hex("#f2c94c")),
        new(Hex("#b3805a"), Hex("#3a6fb0"), Hex("#e8e4da"), Hex("#1a1612"), Hex("#3a2a1c"), Hex("#ffffff")),
        new(Hex("#b3805a"), Hex("#a8322d"), Hex("#2b2f3a"), Hex("#1a1612"), Hex("#3a2a1c"), Hex("#f0e0b0")),
        new(Hex("#b3805a"), Hex("#e07b2e"), Hex("#3b2a5a"), Hex("#1a1612"), Hex("#2a2a2a"), Hex("#6a3fa0"), Atlas.Fabric.FineCheck),
        new(Hex("#b3805a"), Hex("#2aa39a"), Hex("#2b2f3a"), Hex("#1a1612"), Hex("#3a2a1c"), Hex("#e85a8a")),
    ];

    private static Rgba Hex(string hex) => Rgba.FromHex(hex);
}
