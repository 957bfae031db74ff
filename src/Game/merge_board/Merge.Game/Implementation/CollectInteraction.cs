/*
 * Pays out a board object's item stacks when it is tapped, then removes the object. Execute builds
 * one transaction on the player's inventory from the stacks Granted returns, and nothing further
 * happens unless that transaction succeeds. After it the order matters: icons are dispensed from
 * the object's place on screen, the level controller is told the cell, the object destroys itself,
 * and a collect event goes out on the game-event bus. Locators the payout depends on pass through
 * Require, which throws when one is null, while the failure and camera locators are skipped when
 * null.
 */
using System;
using System.Numerics;
using Constants.Interface;
using Engine.Content;
using Lodestar.Camera.Interface;
using Lodestar.Failure.Interface;
using Lodestar.GameEvent.Interface;
using Lodestar.Item.Foundation.Interface;
using Lodestar.Item.Transaction.Interface;
using Lodestar.Merge.Foundation.Implementation;
using Lodestar.Merge.Object.Interface;
using Lodestar.PlayerInventory.Interface;
using Lodestar.UI.Canvases.Interface;
using Lodestar.UI.Doober.Interface;
using Merge.Event.Interface;
using Merge.Game.Interface;
using Vector2Int = Engine.Mathematics.Vector2Int;

namespace Merge.Game.Implementation;

/// <summary>
/// A tap pays the item stack at once, above any capacity; the reward icons fly from where the object stands
/// on screen and the object goes. Every board object of the definition shares the stack.
/// </summary>
[ContentType("collectInteraction")]
public sealed class CollectInteraction : MergeInteraction
{
    public ItemTransactionServiceLocator? itemTransactionServiceLocator;
    public PlayerInventoryServiceLocator? playerInventoryServiceLocator;
    public FailureServiceLocator? failureServiceLocator;
    public UIDooberServiceLocator? dooberServiceLocator;
    public GameEventServiceLocator? gameEventServiceLocator;
    public MergeEventFactoryServiceLocator? mergeEventFactoryServiceLocator;
    public ConstantParametersServiceLocator? constantParametersServiceLocator;

    /// <summary>Kept with the others; nothing reads it.</summary>
    public UICanvasServiceLocator? canvasServiceLocator;

    public CameraServiceLocator? cameraServiceLocator;

    /// <summary>What a collect grants.</summary>
    public ItemStack itemStack;

    /// <summary>Further stacks granted with it in the same transaction: a chest's mixed contents.</summary>
    public ItemStack[] extraItemStacks = [];

    public override void Execute(IMergeChainElementInstance instance)
    {
        IItemTransaction transaction = Require(itemTransactionServiceLocator, "item transaction").Get().CreateTransaction(
            Require(playerInventoryServiceLocator, "player inventory").Get().GetInventory(),
            ItemTransactionCapacityExceedBehavior.ExceedLimit, false, sceneObject, Granted(), null);
        // A failed transaction leaves the object on the board: the result's description is
        // reported, and no icons, removal or event follow.
        if (!transaction.TryExecute(out IItemTransactionResult result))
        {
            failureServiceLocator?.Get().Fail(result.GetDescription(), sceneObject, false, true, false);
            return;
        }
        // Position and cell are read before DestroySelf, while the object still stands. With no
        // camera locator or controller the screen point is null and is handed on as null.
        Vector3 position = instance.GetSceneObject().transform.position;
        Vector3? screenPoint = cameraServiceLocator?.Get().GetCurrentCameraController()?.GetCamera().WorldToScreenPoint(position);
        Require(dooberServiceLocator, "doober").Get().DispenseDoobers(transaction, screenPoint, null);
        Vector2Int cell = instance.GetGridTenant().GetGridPlacement().coordinate;
        instance.GetSceneObject().GetComponentInParent<IMergeLevelController>(includeInactive: true)?.OnCollect(instance, cell);
        instance.DestroySelf();
        // Without a configured collect event type the collect is complete but goes unannounced.
        if (Require(constantParametersServiceLocator, "constant parameters").Get().GetCollectMergeEventType() is { } collect)
        {
            IMergeEvent collected = Require(mergeEventFactoryServiceLocator, "merge event factory").Get().CreateMergeEvent(new MergeEventSignature(collect, null), instance.GetData());
            Require(gameEventServiceLocator, "game event").Get().Dispatch(collected);
        }
    }

    private ItemStack[] Granted()
    {
        if (extraItemStacks.Length == 0)
        {
            return [itemStack];
        }
        // The main stack goes first and the extras keep their order: two extras give an array of
        // three, with itemStack at 0 and the extras at 1 and 2.
        ItemStack[] all = new ItemStack[extraItemStacks.Length + 1];
        all[0] = itemStack;
        extraItemStacks.CopyTo(all, 1);
        return all;
    }

    private T Require<T>(T? locator, string what)
        where T : class =>
        locator ?? throw new InvalidOperationException("Collect interaction '" + name + "' has no " + what + " service locator.");
}
