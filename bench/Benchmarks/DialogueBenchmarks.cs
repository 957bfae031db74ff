using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Lodestar.UI.DialogueBox.Implementation;
using Lodestar.UI.DialogueBox.Interface;

namespace Benchmarks;

/// <summary>
/// The shipped dialogue box on the shipped game canvas (1280 × 720, drawn to a drawer that draws nothing), Keeper
/// Alm speaking one long line. A frame of a complete line waiting for a tap (meant to allocate nothing) beside the
/// same canvas with the finished line as a plain engine text set once; and a frame that types one character (frames
/// of 1/30 s) beside the plainest typing: the same two colour runs built as one new string per typed character
/// into a plain text.
/// </summary>
[MemoryDiagnoser]
public class DialogueFrameBenchmarks
{
    private const double TypingFrame = 1.0 / 30.0;

    private static readonly string Line = new StringBuilder().Insert(0, "The lamps of the delta have gone dark, one islet after another. ", 30).ToString();

    private readonly UIBenchmarks.NullDrawer drawer = new();
    private HudBench bench = null!;
    private UIDialogueBox box = null!;
    private UIDialogueUnitSequence[] dialogue = null!;
    private Text plain = null!;
    private int plainTyped;

    [GlobalSetup(Target = nameof(CompleteLineWaitingForATap))]
    public void SetupCompleteLine()
    {
        SetupBox();
        box.OnTap();
        bench.Settle(drawer);
        if (!box.IsLineComplete())
        {
            throw new System.InvalidOperationException("the line did not complete");
        }
    }

    [GlobalSetup(Target = nameof(TypingOneCharacter))]
    public void SetupBox()
    {
        bench = new HudBench();
        SceneObject alm = bench.host.content.LoadBlueprint("blueprints/speakers/Keeper Alm Speaker").Instantiate();
        dialogue = [new UIDialogueUnitSequence { speaker = alm.GetComponent<UIDialogueSpeakerReference>(), units = [new UIDialogueUnit { text = Line }] }];
        var service = (UIDialogueBoxService)bench.host.content.LoadAsset<UIDialogueBoxServiceLocator>("assets/locators/UIDialogueBoxServiceLocator").Get();
        service.ShowDialogue(dialogue, null);
        box = service.box!;
        bench.Settle(drawer);
    }

    [GlobalSetup(Target = nameof(FloorPlainFinishedLine))]
    public void SetupPlainLine()
    {
        bench = new HudBench();
        plain = PlainText();
        plain.text = Line;
        bench.Settle(drawer);
    }

    [GlobalSetup(Target = nameof(FloorOneStringPerTypedCharacter))]
    public void SetupPlainTyping()
    {
        bench = new HudBench();
        plain = PlainText();
        bench.Settle(drawer);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();

    [Benchmark]
    public void CompleteLineWaitingForATap()
    {
        bench.host.RunFrame(1.0 / 60.0, bench.backend);
        bench.host.rendering.DrawOverlays(drawer);
    }

    [Benchmark(Baseline = true)]
    public void FloorPlainFinishedLine()
    {
        bench.host.RunFrame(1.0 / 60.0, bench.backend);
        bench.host.rendering.DrawOverlays(drawer);
    }

    [Benchmark]
    public void TypingOneCharacter()
    {
        if (box.IsLineComplete())
        {
            // the line is long; starting it again now and then is part of the measure
            box.OnTap();
            box.OnTap();
            ((UIDialogueBoxService)bench.host.content.LoadAsset<UIDialogueBoxServiceLocator>("assets/locators/UIDialogueBoxServiceLocator").Get()).ShowDialogue(dialogue, null);
        }
        bench.host.RunFrame(TypingFrame, bench.backend);
        bench.host.rendering.DrawOverlays(drawer);
    }

    [Benchmark]
    public void FloorOneStringPerTypedCharacter()
    {
        plainTyped = plainTyped >= Line.Length ? 0 : plainTyped + 1;
        plain.text = "<color=#734810FF>" + Line[..plainTyped] + "</color><color=#FFFFFF00>" + Line[plainTyped..] + "</color>";
        bench.host.RunFrame(TypingFrame, bench.backend);
        bench.host.rendering.DrawOverlays(drawer);
    }

    private Text PlainText()
    {
        SceneObject label = new("Plain Line");
        label.SetParent(bench.Layer("Dialogue"), worldPositionStays: false);
        RectTransform rect = label.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = new Vector2(-288f, 150f);
        rect.anchoredPosition = new Vector2(100f, 30f);
        Text text = label.AddComponent<Text>();
        text.fontSize = 22;
        text.color = Color.FromHex("#734810");
        return text;
    }
}
