using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;

namespace Lodestar.Persistence.Implementation;

/// <summary>
/// A service that owns saved state: it registers as a persistence client when it initializes, is told
/// once after the load whether the player is new, and then gets <see cref="Tick"/> every fixed step.
/// </summary>
public abstract class BasePersistenceClientService : Service, IPersistenceClient
{
    public PersistenceServiceLocator? persistenceServiceLocator;

    private bool isInitializedAsPersistenceClient;

    public bool isPersistenceClientReady => isInitializedAsPersistenceClient;

    // the message is made only for the fault: services read this on every query, some every frame
    protected IPersistenceService persistence =>
        (persistenceServiceLocator ?? throw UnsetField.Fault(this, nameof(persistenceServiceLocator), TypeNames.Of(GetType()) + " has no persistence service locator.")).Get();

    public override void Initialize()
    {
        base.Initialize();
        persistence.RegisterClient(this);
    }

    public void InitializeClientAfterPersistenceLoad(bool isNewPlayerState)
    {
        if (isNewPlayerState)
        {
            InitializeForNewPlayer();
        }
        else
        {
            InitializeAfterPersistenceLoad();
        }
        isInitializedAsPersistenceClient = true;
    }

    /// <summary>Per fixed step, once the load hook has run.</summary>
    protected virtual void Tick()
    {
    }

    protected abstract void InitializeAfterPersistenceLoad();

    protected abstract void InitializeForNewPlayer();

    protected override void OnFixedUpdate()
    {
        if (isInitializedAsPersistenceClient)
        {
            Tick();
        }
    }
}
