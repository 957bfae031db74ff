using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Session.Interface;

/// <summary>Counts the player's play sessions and reports their starts and ends to analytics.</summary>
public interface ISessionService : IService
{
    /// <summary>Starts tracking and the first session of the run.</summary>
    void BeginTrackingSessions();

    /// <summary>The saved session counter: the current session, or the last one before tracking begins.</summary>
    int GetSessionNumber();
}

public interface ISessionState : IPersistentReadState
{
    int GetSession();
}

[ContentType("sessionServiceLocator")]
public sealed class SessionServiceLocator : ServiceLocator<ISessionService>
{
}
