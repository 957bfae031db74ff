/*
 * Keeps the player's display name in a saved singleton state. The load hooks ensure that state
 * exists, creating it with the default name for a new player or a save lacking it. Reads use the
 * state's read interface; writes clean the name, then go through a mutator.
 */
using Engine.Content;
using Lodestar.Failure.Interface;
using Lodestar.Persistence.Implementation;
using Lodestar.Persistence.Interface;
using Lodestar.PlayerIdentity.Interface;

namespace Lodestar.PlayerIdentity.Implementation;

[ContentType("playerIdentityService")]
public sealed class PlayerIdentityService : BasePersistenceClientService, IPlayerIdentityService
{
    public void SetPlayerName(string name) => persistence.MutateState(new SetPlayerNameMutator(PlayerNames.Clean(name)));

    /// <summary>
    /// The default covers only a missing state: a name of spaces is cleaned to an empty string,
    /// stored, and returned empty.
    /// </summary>
    public string GetPlayerName() => persistence.GetSingletonState<IPlayerIdentityState>()?.GetPlayerName() ?? PlayerNames.NewPlayerName;

    protected override void InitializeForNewPlayer()
    {
        // Creation comes first because SetPlayerName's mutator changes the singleton made here.
        persistence.CreateSingletonState<PlayerIdentityState, IPlayerIdentityState>();
        SetPlayerName(PlayerNames.NewPlayerName);
    }

    protected override void InitializeAfterPersistenceLoad()
    {
        // a save without the state (written before it existed) gets the new player's one
        if (persistence.GetSingletonState<IPlayerIdentityState>() is null)
        {
            InitializeForNewPlayer();
        }
    }

    /// <summary>Sets the name; always reports a change, so the state is saved even when the name is the same.</summary>
    public readonly struct SetPlayerNameMutator(string playerName) : IPersistenceMutator<PlayerIdentityState>
    {
        public string playerName { get; } = playerName;

        public bool TryExecute(PlayerIdentityState persistentState, IFailureService failureService, out bool didChangeState)
        {
            persistentState.playerName = playerName;
            didChangeState = true;
            return true;
        }
    }
}

/// <summary>
/// Saves hold this tag, so renaming it without keeping the old spelling as an alias makes them
/// unreadable.
/// </summary>
[SavedType("PlayerIdentityState")]
public sealed class PlayerIdentityState : PersistentState, IPlayerIdentityState
{
    public string playerName = string.Empty;

    public string GetPlayerName() => playerName;
}
