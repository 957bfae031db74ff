using System;
using Lodestar.Persistence.Interface;

namespace Main.Interface;

/// <summary>The player's one main-world record: which saved state is the home base's.</summary>
public interface IMainWorldState : IPersistentReadState
{
    Guid GetBaseStateGuid();
}
