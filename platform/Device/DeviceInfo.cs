namespace Rickshaw.Platform.Device;

/// <summary>What the game may ask about the machine it runs on.</summary>
public static class DeviceInfo
{
    /// <summary>
    /// The system's API level as the ad manager's exclusion list counts it: 0 on the desktop, which no
    /// list excludes. The host's --device-api-level sets it to try the excluded-device path.
    /// </summary>
    public static int ApiLevel { get; set; }
}
