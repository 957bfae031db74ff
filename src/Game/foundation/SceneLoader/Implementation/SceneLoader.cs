using System.Collections;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Foundation.Interface;
using Lodestar.UI.Foundation.Implementation;

namespace Lodestar.SceneLoading.Implementation;

/// <summary>
/// The loading screen of the scene "Loader": it fades in, loads the game scene in the background with
/// its activation held back, and shows the progress until both the load and the game's start-up are
/// complete; then it unloads its own scene. When the start-up ends on a fault it shows why, with a Quit
/// button, in place of waiting for ever. It runs once per run of the program.
/// </summary>
[ContentType("sceneLoader")]
public sealed class SceneLoader : Behaviour
{
    public const string LoaderSceneName = "Loader";

    private static readonly ConditionalWeakTable<GameHost, Run> runs = new();

    public string sceneName = "Main";

    /// <summary>Objects of the loading scene switched off when the game scene may activate.</summary>
    public List<SceneObject> objectsToDisableOnSceneActivation = new();

    /// <summary>Faded in from transparent over about two thirds of a second.</summary>
    public Image? background;

    public UIBar? progressBar;

    public UILabel? progressLabel;

    /// <summary>Shown in place of the bar when the start-up cannot finish.</summary>
    public SceneObject? errorPanel;

    public UILabel? errorDetailLabel;

    public Button? quitButton;

    private readonly LoadingProgress progress = new();
    private SceneLoadOperation? loadOperation;
    private bool isShowingError;
    private int shownPercent = -1;

    /// <summary>The start-up's progress, 0 until the game scene's start-up has finished, then 1.</summary>
    public static float initializationProgress
    {
        get => CurrentRun()?.initializationProgress ?? 0f;
        set
        {
            if (CurrentRun() is { } run)
            {
                run.initializationProgress = value;
            }
        }
    }

    public float visibleLoadProgress => progress.visibleLoadProgress;

    public SceneLoadOperation? currentLoadOperation => loadOperation;

    public bool showsError => isShowingError;

    /// <summary>Tells the loading screen that the start-up ended at a step, and why.</summary>
    public static void ReportStartupFault(string stepName, string firstLine)
    {
        if (CurrentRun() is { } run)
        {
            run.faultStepName = stepName;
            run.faultFirstLine = firstLine;
        }
    }

    /// <summary>The text the error screen shows for a fault in a step.</summary>
    public static string GetStartupFaultText(string stepName, string firstLine) =>
        "The game could not start.\n\nStep: " + stepName + "\n" + firstLine;

    protected override void OnStart()
    {
        Run run = runs.GetValue(host, static _ => new Run());
        if (run.didStart)
        {
            return;
        }
        run.didStart = true;
        loadOperation = null;
        errorPanel?.SetActive(false);
        quitButton?.onClick.AddListener(OnTapQuitButton);
        RefreshBar();
        StartRoutine(Load(run));
    }

    /// <summary>Ends the program from the error screen.</summary>
    public void OnTapQuitButton() => host.Quit();

    private static Run? CurrentRun() => GameHost.Current is { } current ? runs.GetValue(current, static _ => new Run()) : null;

    private IEnumerator Load(Run run)
    {
        SetBackgroundAlpha(0f);
        if (host.scenes.source is not { } scenes || !scenes.HasScene(sceneName))
        {
            string missing = host.scenes.source?.DescribeMissingScene(sceneName) ?? "There is no scene named '" + sceneName + "'";
            host.log.Error("The loading screen stops: " + missing + ".");
            ShowError("Load " + sceneName, missing + ".");
            yield break;
        }
        loadOperation = host.scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        loadOperation.allowSceneActivation = false;
        yield return FadeIn();
        while (!progress.isComplete)
        {
            if (run.faultStepName is not null || loadOperation.error is not null)
            {
                ShowError(run.faultStepName ?? "Load " + sceneName, run.faultFirstLine ?? loadOperation.error!.Message);
                yield break;
            }
            progress.Advance(run.initializationProgress, loadOperation.progress, host.time.deltaTime);
            RefreshBar();
            yield return WaitForEndOfFrame.Instance;
            if (progress.TryAllowActivation(loadOperation.progress))
            {
                foreach (SceneObject toDisable in objectsToDisableOnSceneActivation)
                {
                    toDisable?.SetActive(false);
                }
                loadOperation.allowSceneActivation = true;
            }
        }
        host.scenes.UnloadSceneAsync(LoaderSceneName);
    }

    private IEnumerator FadeIn()
    {
        SetBackgroundAlpha(0f);
        float alpha = 0f;
        while (alpha < 1f)
        {
            alpha = System.Math.Min(1f, alpha + (1.5f * host.time.deltaTime));
            SetBackgroundAlpha(alpha);
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private void RefreshBar()
    {
        progressBar?.SetRatio(progress.visibleLoadProgress);
        // the text is rebuilt only when the whole percent changes
        int percent = (int)(progress.visibleLoadProgress * 100f);
        if (percent != shownPercent)
        {
            shownPercent = percent;
            progressLabel?.SetText(LoadingProgress.GetLabel(progress.visibleLoadProgress));
        }
    }

    private void ShowError(string stepName, string firstLine)
    {
        isShowingError = true;
        SetBackgroundAlpha(1f);
        if (progressBar is not null)
        {
            progressBar.isVisible = false;
        }
        progressLabel?.SetText(string.Empty);
        errorDetailLabel?.SetText(GetStartupFaultText(stepName, firstLine));
        errorPanel?.SetActive(true);
    }

    private void SetBackgroundAlpha(float alpha)
    {
        if (background is not null)
        {
            background.color = background.color.Transparentized(alpha);
        }
    }

    /// <summary>What the loading screen keeps for one run of the program.</summary>
    private sealed class Run
    {
        public bool didStart;
        public float initializationProgress;
        public string? faultStepName;
        public string? faultFirstLine;
    }
}
