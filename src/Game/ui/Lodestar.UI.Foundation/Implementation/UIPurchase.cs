using System;
using Engine.Content;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Failure.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.UI.Foundation.Interface;

namespace Lodestar.UI.Foundation.Implementation;

/// <summary>Base of the views that show a transaction's costs.</summary>
public abstract class UICostView : Behaviour, IUICostView
{
    public abstract void ShowCostsOfTransaction(IItemTransaction transaction);
}

/// <summary>
/// Pays an in-game item transaction: shows its costs on every cost view, and executes it when the buy
/// control is tapped. A refusal is reported with the transaction's reason and charges nothing.
/// </summary>
[ContentType("uiPurchase")]
public sealed class UIPurchase : Behaviour
{
    public FailureServiceLocator? failureServiceLocator;

    public UICostView[] costViews = Array.Empty<UICostView>();

    private UIEvent onSuccessfulPurchaseValue = new();

    /// <summary>Runs after the transaction was executed.</summary>
    public UIEvent onSuccessfulPurchase
    {
        get => onSuccessfulPurchaseValue;
        set => onSuccessfulPurchaseValue = value ?? new();
    }

    public IItemTransaction? transaction { get; private set; }

    public void Initialize(IItemTransaction transaction)
    {
        this.transaction = transaction;
        foreach (UICostView view in costViews)
        {
            view?.ShowCostsOfTransaction(transaction);
        }
    }

    [UICallable]
    public void TriggerPurchaseFlow()
    {
        if (transaction is null)
        {
            Report("The purchase '" + name + "' was triggered before it was given a transaction.");
            return;
        }
        if (transaction.TryExecute(out IItemTransactionResult result))
        {
            onSuccessfulPurchase.Invoke();
            return;
        }
        Report(result.GetDescription());
    }

    private void Report(string message)
    {
        if (failureServiceLocator is null)
        {
            host.log.Error(message, this);
            return;
        }
        failureServiceLocator.Get().Fail(message, null, false, false, false);
    }
}

/// <summary>A text input field of the kit; typed text is the player's, so whoever shows it shows it plain.</summary>
[ContentType("uiTextInputField")]
public sealed class UITextInputField : UIView
{
    public InputField? inputField;

    public void SetText(string text)
    {
        if (inputField is not null)
        {
            inputField.text = text;
        }
    }

    public string GetText() => inputField?.text ?? string.Empty;
}
