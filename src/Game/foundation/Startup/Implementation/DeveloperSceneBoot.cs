using System.IO;
using Engine.Content;
using Engine.Scenes;
using Lodestar.Foundation.Interface;
using Lodestar.Persistence.Interface;
using Lodestar.Session.Interface;
using Lodestar.Startup.Interface;
using Lodestar.UI.Canvases.Interface;

namespace Lodestar.Startup.Implementation;

/// <summary>
/// Boots a developer scene (not for players) the way the game does, on a save of its own: the shipped
/// service list, the save loaded from a folder under the data folder named for the scene (so a lab never
/// touches the player's save), and the game's canvas as the current one. Session tracking begins as the
/// game's start does, so the save records its install version and is not wiped at the next start. Then
/// every <see cref="IDeveloperScene"/> on the same object shows its part.
/// </summary>
[ContentType("developerSceneBoot")]
public sealed class DeveloperSceneBoot : Behaviour
{
    /// <summary>Where the scenes' saves live, below the data folder.</summary>
    public const string DeveloperScenesFolder = "Developer Scenes";

    public Blueprint? serviceRegistryBlueprint;

    public Blueprint? canvasControllerBlueprint;

    public UICanvasServiceLocator? canvasServiceLocator;

    public PersistenceServiceLocator? persistenceServiceLocator;

    public SessionServiceLocator? sessionServiceLocator;

    /// <summary>The scene's own save folder: one name of letters, digits, blanks, '-' or '_'.</summary>
    public string dataFolderName = string.Empty;

    public IPersistenceService? persistence { get; private set; }

    public IUICanvasController? canvas { get; private set; }

    /// <summary>True once the services, the save and the canvas are ready.</summary>
    public bool isBooted { get; private set; }

    public static bool IsValidFolderName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 64 || name.Trim() != name)
        {
            return false;
        }
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_'))
            {
                return false;
            }
        }
        return true;
    }

    protected override void OnStart()
    {
        if (serviceRegistryBlueprint is null || canvasControllerBlueprint is null || canvasServiceLocator is null || persistenceServiceLocator is null
            || sessionServiceLocator is null)
        {
            host.log.Error("Developer scene boot '" + sceneObject.name + "' is missing a blueprint or a locator.");
            return;
        }
        if (!IsValidFolderName(dataFolderName))
        {
            host.log.Error("Developer scene boot '" + sceneObject.name + "' needs a data folder name of letters, digits, blanks, '-' or '_'.");
            return;
        }
        IAppPlatform platform = AppPlatform.For(host);
        string folder = Path.Combine(platform.persistentDataPath, DeveloperScenesFolder, dataFolderName);
        Directory.CreateDirectory(folder);
        AppPlatform.Set(host, new DataFolderAppPlatform(platform, folder));
        serviceRegistryBlueprint.Instantiate();
        persistence = persistenceServiceLocator.Get();
        persistence.Load();
        IUICanvasService canvases = canvasServiceLocator.Get();
        canvas = canvases.InstantiateCanvasController(canvasControllerBlueprint);
        canvases.SetDefaultCanvasController(canvas);
        canvases.SetCurrentCanvasController(canvas);
        // the first session of a new save records the install version; without it the next load wipes the save
        sessionServiceLocator.Get().BeginTrackingSessions();
        isBooted = true;
        for (int i = 0; i < sceneObject.componentCount; i++)
        {
            (sceneObject.GetComponentAt(i) as IDeveloperScene)?.ShowScene(persistence);
        }
    }

    /// <summary>Another platform's facts with the data folder replaced.</summary>
    private sealed class DataFolderAppPlatform(IAppPlatform inner, string folder) : IAppPlatform
    {
        public string persistentDataPath => folder;

        public string appVersion => inner.appVersion;

        public bool isAndroid => inner.isAndroid;

        public string deviceUniqueIdentifier => inner.deviceUniqueIdentifier;

        public string deviceModel => inner.deviceModel;

        public int systemMemorySizeMB => inner.systemMemorySizeMB;

        public bool isNetworkReachable => inner.isNetworkReachable;

        public bool TrySaveDeviceIdentifier() => inner.TrySaveDeviceIdentifier();
    }
}
