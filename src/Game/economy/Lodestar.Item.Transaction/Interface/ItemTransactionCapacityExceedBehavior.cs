namespace Lodestar.Item.Transaction.Interface;

/// <summary>What a transaction does with an item whose quantity would rise above its capacity.</summary>
public enum ItemTransactionCapacityExceedBehavior
{
    /// <summary>Refuse the whole transaction (costs, level-ups, structure output).</summary>
    PreventExecution = 0,

    /// <summary>Write at most the capacity (refills, start-up grants, gifts).</summary>
    FillUpToLimit = 1,

    /// <summary>Write above the capacity (rewards).</summary>
    ExceedLimit = 2,
}
