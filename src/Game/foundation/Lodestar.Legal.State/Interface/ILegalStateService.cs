using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Legal.State.Interface;

/// <summary>Whether the player has accepted the terms of service and the privacy policy, saved with the player.</summary>
public interface ILegalStateService : IService
{
    bool HasAcceptedAgreements();

    void AcceptAgreements();
}

public interface ILegalState : IPersistentReadState
{
    bool HasAcceptedLegalAgreements();
}

[ContentType("legalStateServiceLocator")]
public sealed class LegalStateServiceLocator : ServiceLocator<ILegalStateService>
{
}
