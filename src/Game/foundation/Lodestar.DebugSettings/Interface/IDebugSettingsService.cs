using Engine.Content;
using Lodestar.Foundation.Interface;

namespace Lodestar.DebugSettings.Interface;

public enum ReleaseEnvironment
{
    Production = 0,
    Internal = 1,
    Development = 2,
}

/// <summary>The few build-wide switches.</summary>
public interface IDebugSettingsService : IService
{
    /// <summary>Whether the HUD offers the cheat menu, the console and the frame counter.</summary>
    bool ShouldShowDebugMenus();

    /// <summary>Whether data definitions are checked by their validators when they are loaded.</summary>
    bool ShouldValidateParameters();

    bool ShouldShowStartupDurationLog();

    ReleaseEnvironment GetReleaseEnvironment();
}

[ContentType("debugSettingsServiceLocator")]
public sealed class DebugSettingsServiceLocator : ServiceLocator<IDebugSettingsService>
{
}
