namespace Rickshaw.Game.Vehicles;

/// <summary>Which wheels of a <see cref="CarController"/> receive motor torque.</summary>
public enum CarDriveType
{
    FrontWheelDrive = 0,
    RearWheelDrive = 1,
    FourWheelDrive = 2,
}

/// <summary>The unit of a <see cref="CarController"/>'s top speed.</summary>
public enum SpeedType
{
    MPH = 0,
    KPH = 1,
}
