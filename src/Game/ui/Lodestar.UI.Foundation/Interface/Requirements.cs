using Lodestar.Item.Transaction.Interface;

namespace Lodestar.UI.Foundation.Interface;

/// <summary>A condition a button or label depends on, read every frame.</summary>
public interface IUIRequirement
{
    bool IsSatisfied();
}

/// <summary>Satisfied while every cost of the transaction can be paid from its inventory now.</summary>
public sealed class UIItemCostRequirement : IUIRequirement
{
    private readonly IItemTransaction transaction;

    public UIItemCostRequirement(IItemTransaction transaction) => this.transaction = transaction;

    public bool IsSatisfied() => transaction.CanExecuteCosts();
}

/// <summary>Shows what a transaction costs.</summary>
public interface IUICostView
{
    void ShowCostsOfTransaction(IItemTransaction transaction);
}

/// <summary>What one radio button of a group stands for.</summary>
public interface IRadioButtonOption
{
    string LabelText();

    void OnSelect();

    void OnDeselect();
}
