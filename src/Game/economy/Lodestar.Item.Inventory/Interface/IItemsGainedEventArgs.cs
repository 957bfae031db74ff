namespace Lodestar.Item.Inventory.Interface;

/// <summary>A visible quantity rose.</summary>
public interface IItemsGainedEventArgs
{
    string GetItemName();

    /// <summary>How much it rose by; always positive.</summary>
    int GetQuantityGained();
}

/// <summary>A visible quantity fell.</summary>
public interface IItemsLostEventArgs
{
    string GetItemName();

    /// <summary>How much it fell by; always positive.</summary>
    int GetQuantityLost();
}
