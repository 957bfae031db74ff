namespace Lodestar.Item.Transaction.Interface;

/// <summary>The outcome of executing a transaction.</summary>
public interface IItemTransactionResult
{
    /// <summary>"Success." or why the transaction was refused.</summary>
    string GetDescription();
}
