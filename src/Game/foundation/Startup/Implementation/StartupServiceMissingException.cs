using System;

namespace Lodestar.Startup.Implementation;

/// <summary>
/// A start-up step needs a service that this build does not have yet. The start-up ends there like
/// at any fault, but it is an expected state of the build, so it is logged as a warning.
/// </summary>
public sealed class StartupServiceMissingException : InvalidOperationException
{
    public StartupServiceMissingException(string serviceName)
        : base("The " + serviceName + " is not built yet.") => this.serviceName = serviceName;

    public StartupServiceMissingException()
        : this("service")
    {
    }

    public StartupServiceMissingException(string message, Exception innerException)
        : base(message, innerException) => serviceName = string.Empty;

    public string serviceName { get; }
}
