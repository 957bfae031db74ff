using System;
using Lodestar.Persistence.Interface;

namespace Lodestar.Base.Function.Interface;

/// <summary>A dispenser's saved record under its structure's GUID: when it last handed items over and what it keeps back.</summary>
public interface IDispenseStructureFunctionState : IPersistentReadState
{
    DateTime GetLastDispenseTimestamp();

    int GetAmountStored();
}

/// <summary>A crafter's saved record under its structure's GUID: the last order (recipe name and units).</summary>
public interface ICraftStructureFunctionState : IPersistentReadState
{
    string GetRecipeName();

    int GetQuantity();
}
