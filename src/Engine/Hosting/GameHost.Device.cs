using System;
using Engine.Device;

namespace Engine.Hosting;

public sealed partial class GameHost
{
    private DeviceFacilities? deviceFacilities;

    /// <summary>
    /// The device facilities. With nothing configured they use the user's data folder for the game
    /// and the system browser; call <see cref="ConfigureDevice"/> first to choose otherwise.
    /// </summary>
    public DeviceFacilities device => deviceFacilities ??= new DeviceFacilities(this);

    /// <summary>Replaces the device facilities with ones made from <paramref name="settings"/>.</summary>
    public DeviceFacilities ConfigureDevice(DeviceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        deviceFacilities = new DeviceFacilities(this, settings);
        return deviceFacilities;
    }
}
