using System;

namespace Lodestar.Startup.Implementation;

/// <summary>
/// A start-up step needs a service that this build does not have yet. The start-up ends there like
/// at any fault, but it is an expected state of the build, so it is logged as a warning.
/// </summary>
public sealed class StartupServiceMissingException(string serviceName)
    : InvalidOperationException("The " + serviceName + " is not built yet.")
{
}
