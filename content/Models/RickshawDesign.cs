using Rickshaw.Runtime.Rendering;

namespace Rickshaw.Content.Models;

/// <summary>The shape of a rickshaw's front cowl.</summary>
public enum RickshawNose
{
    /// <summary>A tall rounded cowl.</summary>
    Round,

    /// <summary>A sharp prow with its edge to the front, the lamp in a pod above it.</summary>
    Prow,

    /// <summary>A squared front with a chrome grille.</summary>
    Flat,

    /// <summary>A round bulb with a visor over the lamp.</summary>
    Bulb,

    /// <summary>A wide top narrowing to the wheel, with a chevron.</summary>
    Shield,

    /// <summary>A rounded point reaching forward under the lamp.</summary>
    Beak,
}

/// <summary>The profile of a rickshaw's canopy.</summary>
public enum RickshawCanopy
{
    /// <summary>A domed canvas roof.</summary>
    Dome,

    /// <summary>A flat hard top with a sun visor over the windscreen.</summary>
    Flat,

    /// <summary>A barrel roof, curved across and straight along.</summary>
    Arch,

    /// <summary>A flat top with a raised centre panel and a trimmed edge.</summary>
    Stepped,
}

/// <summary>What closes a rickshaw off behind its passengers.</summary>
public enum RickshawRear
{
    /// <summary>A rounded engine cover and a canvas wall.</summary>
    Plain,

    /// <summary>A squared engine cover with a spoiler on two stays.</summary>
    Sport,

    /// <summary>A luggage box on a carrier over the engine cover.</summary>
    Carrier,

    /// <summary>A spare wheel on a bracket.</summary>
    Spare,

    /// <summary>A boot standing out behind the engine cover.</summary>
    Boot,

    /// <summary>A hard rear panel up to the roof, with a rear window.</summary>
    Closed,
}

/// <summary>The passengers' sides.</summary>
public enum RickshawCab
{
    /// <summary>Low side panels, open above.</summary>
    Open,

    /// <summary>Half-height doors with a chrome capping.</summary>
    HalfDoors,

    /// <summary>Doors with window frames up to the roof.</summary>
    Doors,
}

/// <summary>The wheels' finish.</summary>
public enum RickshawWheel
{
    /// <summary>Plain pressed-steel discs.</summary>
    Steel,

    /// <summary>Discs under domed chrome hubcaps.</summary>
    Hubcap,

    /// <summary>White-wall tyres with chrome hubcaps.</summary>
    Whitewall,

    /// <summary>Five-spoke alloys on wider tyres.</summary>
    Alloy,
}

/// <summary>What makes one rickshaw model differ from the others.</summary>
public sealed record RickshawDesign(
    string Name,
    Atlas.VehiclePaint Paint,
    float Length = 1f,
    float Width = 1f,
    RickshawCanopy Canopy = RickshawCanopy.Dome,
    float RoofHeight = 1.76f,
    RickshawNose Nose = RickshawNose.Round,
    RickshawRear Rear = RickshawRear.Plain,
    RickshawCab Cab = RickshawCab.Open,
    RickshawWheel Wheels = RickshawWheel.Steel,
    bool RoofRack = false,
    bool SideRails = false,
    bool Fringe = false,
    bool Skirts = false,
    bool RearGuards = false,
    bool Mirrors = false,
    bool Spotlights = false);

/// <summary>A built rickshaw: the template, its body material (the one the story's texture swap changes) and its driver's material.</summary>
public sealed record RickshawModel(Rickshaw.Runtime.Core.SceneObject Root, Material Material, Material DriverMaterial);
