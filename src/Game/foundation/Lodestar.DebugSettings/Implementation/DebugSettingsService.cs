using Engine.Content;
using Lodestar.DebugSettings.Interface;
using Lodestar.Foundation.Interface;

namespace Lodestar.DebugSettings.Implementation;

/// <summary>This build shows its debug menus, validates its definitions and is the Development environment.</summary>
[ContentType("debugSettingsService")]
public sealed class DebugSettingsService : Service, IDebugSettingsService
{
    public bool showStartupDurationLog;

    // this build is Development; a test switches it to see what the other builds would do
    internal ReleaseEnvironment releaseEnvironment = ReleaseEnvironment.Development;

    public bool ShouldShowDebugMenus() => true;

    public bool ShouldValidateParameters() => true;

    public bool ShouldShowStartupDurationLog() => showStartupDurationLog;

    public ReleaseEnvironment GetReleaseEnvironment() => releaseEnvironment;
}
