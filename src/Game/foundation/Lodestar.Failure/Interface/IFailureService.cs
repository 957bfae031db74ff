using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;

namespace Lodestar.Failure.Interface;

/// <summary>The one way to report an unexpected condition the game survives.</summary>
public interface IFailureService : IService
{
    /// <summary>
    /// Writes the message (and the responsible object's lineage) to the error log and, unless a box or
    /// a notification is asked for, stores an analytics "error" record once per distinct text per run.
    /// Never raises, whatever <paramref name="throwsException"/> says.
    /// </summary>
    void Fail(string message, EngineObject? responsibleObject, bool showConfirmationBox, bool showNotification, bool throwsException);
}

[ContentType("failureServiceLocator")]
public sealed class FailureServiceLocator : ServiceLocator<IFailureService>
{
}
