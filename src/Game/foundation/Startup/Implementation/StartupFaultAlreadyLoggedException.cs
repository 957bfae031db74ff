using System;

namespace Lodestar.Startup.Implementation;

/// <summary>
/// A fault that was logged in full where it happened (a hook the engine guards) and now ends the
/// start-up; its message is the original's, so the loading screen shows the first fault itself.
/// </summary>
public sealed class StartupFaultAlreadyLoggedException(Exception original)
    : InvalidOperationException(original.Message, original)
{
}
