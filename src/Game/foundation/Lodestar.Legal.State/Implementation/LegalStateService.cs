/*
 * Keeps the player's acceptance of the legal agreements in a persisted singleton state. Reads go
 * through the ILegalState view, and writes go through SetAgreementsAcceptedMutator. Both
 * initialization hooks see to it that the state is created, the load hook only when it is absent.
 */
using Engine.Content;
using Lodestar.Failure.Interface;
using Lodestar.Legal.State.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;

namespace Lodestar.Legal.State.Implementation;

[ContentType("legalStateService")]
public sealed class LegalStateService : BasePersistenceClientService, ILegalStateService
{
    /// <summary>
    /// A missing state counts as not accepted.
    /// </summary>
    public bool HasAcceptedAgreements() => persistence.GetSingletonState<ILegalState>()?.HasAcceptedLegalAgreements() ?? false;

    public void AcceptAgreements() => persistence.MutateState(new SetAgreementsAcceptedMutator(true));

    protected override void InitializeForNewPlayer()
    {
        // The state is created first because the mutator below needs a LegalState to write to.
        persistence.CreateSingletonState<LegalState, ILegalState>();
        persistence.MutateState(new SetAgreementsAcceptedMutator(false));
    }

    protected override void InitializeAfterPersistenceLoad()
    {
        // Loaded data without this state starts as for a new player; an existing state is left
        // alone, so an earlier acceptance is kept.
        if (persistence.GetSingletonState<ILegalState>() is null)
        {
            InitializeForNewPlayer();
        }
    }

    /// <summary>Records the acceptance; always reports a change.</summary>
    public readonly struct SetAgreementsAcceptedMutator(bool isAccepted) : IPersistenceMutator<LegalState>
    {
        public bool isAccepted { get; } = isAccepted;

        public bool TryExecute(LegalState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.hasAcceptedLegalAgreements = isAccepted;
            // Set without comparing old and new, so accepting twice reports a change twice.
            didChangeState = true;
            return true;
        }
    }
}

[SavedType("LegalState")]
public sealed class LegalState : PersistentState, ILegalState
{
    public bool hasAcceptedLegalAgreements;

    public bool HasAcceptedLegalAgreements() => hasAcceptedLegalAgreements;
}
