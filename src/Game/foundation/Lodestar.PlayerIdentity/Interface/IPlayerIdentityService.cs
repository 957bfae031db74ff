using Engine.Content;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.PlayerIdentity.Interface;

/// <summary>The player's display name, saved with the player; "Guest" for a new player.</summary>
public interface IPlayerIdentityService : IService
{
    /// <summary>
    /// Stores the name trimmed, without control characters and cut to <see cref="PlayerNames.MaxLength"/>
    /// text elements; otherwise as typed. Screens show it in plain mode, never as markup.
    /// </summary>
    void SetPlayerName(string name);

    string GetPlayerName();
}

public interface IPlayerIdentityState : IPersistentReadState
{
    string GetPlayerName();
}

[ContentType("playerIdentityServiceLocator")]
public sealed class PlayerIdentityServiceLocator : ServiceLocator<IPlayerIdentityService>
{
}
