using Engine.Content;
using Lodestar.DebugSettings.Interface;
using Lodestar.Foundation.Interface;

namespace Lodestar.DebugSettings.Implementation;

/// <summary>This build shows its debug menus, validates its definitions and is the Development environment.</summary>
[ContentType("debugSettingsService")]
public sealed class DebugSettingsService : Service, IDebugSettingsService
{
    public bool showStartupDurationLog;

    public bool ShouldShowDebugMenus() => true;

    public bool ShouldValidateParameters() => true;

    public bool ShouldShowStartupDurationLog() => showStartupDurationLog;

    public ReleaseEnvironment GetReleaseEnvironment() => ReleaseEnvironment.Development;
}
