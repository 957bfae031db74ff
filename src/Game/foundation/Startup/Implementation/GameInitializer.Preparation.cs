using System;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Implementation;

namespace Lodestar.Startup.Implementation;

/// <summary>What the start-up gets ready on the loading worker, while the loading screen shows.</summary>
public sealed partial class GameInitializer : IPreparesInBackground
{
    private PreparedCopy? preparedServiceRegistry;

    /// <summary>
    /// The service registry's copy, built inert; the save's JSON contracts, made and run once through a
    /// state file in memory; the analytics records' writer, and the install id (whose file a new install
    /// writes and flushes): here, the start-up finds them ready instead of getting them ready in its
    /// frame. A fault in the registry's build is thrown when the first step takes the copy; a fault in
    /// the contracts is left for the load step, which meets it again and reports it.
    /// </summary>
    void IPreparesInBackground.PrepareInBackground()
    {
        // the registry's copy is built here, inert, and brought to life by the first step
        preparedServiceRegistry = serviceRegistryBlueprint?.PrepareCopy(sceneObject.host);
        Lodestar.Analytics.Implementation.AnalyticsRecords.PrepareWriter();
        _ = AppPlatform.For(sceneObject.host).deviceUniqueIdentifier;
        try
        {
            SavedTypeTable.game.PrepareContracts();
            SavedTypeTable.game.RehearseRoundTrip();
        }
        catch (Exception fault) when (fault is InvalidOperationException or NotSupportedException or ArgumentException or System.Text.Json.JsonException)
        {
            // kept by the table: the load step meets the same fault on the frame thread and reports it
        }
    }
}
