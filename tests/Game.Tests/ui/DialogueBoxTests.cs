using System;
using System.Collections.Generic;
using System.Linq;
using Engine.Scenes;
using Engine.UI;
using Lodestar.Audio.Interface;
using Lodestar.UI.DialogueBox.Implementation;
using Lodestar.UI.DialogueBox.Interface;
using RenderTextures.Implementation;
using RenderTextures.Interface;
using Xunit;

namespace Game.Tests.UI;

/// <summary>
/// The shipped dialogue box service and box over the shipped game canvas (1280 × 720 headless); the frame time
/// is set per test, so typing is counted in frames of a known length. Speakers are stand-ins that count their
/// typing sounds, with the shipped Keeper Alm portrait as their stage object.
/// </summary>
public sealed class DialogueBoxTests : IDisposable
{
    private readonly WidgetCanvas widgets = new();
    private readonly List<string> finished = new();

    public void Dispose() => widgets.Dispose();

    private IUIDialogueBoxService service => widgets.game.Locate<IUIDialogueBoxService>("UIDialogueBoxServiceLocator");

    private UIDialogueBox box => ((UIDialogueBoxService)service).box!;

    private RenderTextureService renderTextures => (RenderTextureService)widgets.game.Locate<IRenderTextureService>("RenderTextureServiceLocator");

    private double frameSeconds
    {
        set => widgets.game.backend.frameSeconds = value;
    }

    private CountingSpeaker Speaker(string name, bool withPortrait = true)
    {
        SceneObject made = new(name);
        CountingSpeaker speaker = made.AddComponent<CountingSpeaker>();
        made.AddComponent<UIDialogueSpeakerReference>();
        speaker.displayName = name;
        if (withPortrait)
        {
            speaker.stage = widgets.game.host.content.LoadBlueprint("blueprints/speakers/Keeper Alm Portrait").Instantiate()
                .GetComponent<RenderTextureStageObjectReference>();
        }
        return speaker;
    }

    private static UIDialogueUnitSequence Lines(CountingSpeaker? speaker, params string[] lines) => new()
    {
        speaker = speaker?.GetComponent<UIDialogueSpeakerReference>(),
        units = lines.Select(text => new UIDialogueUnit { text = text }).ToArray(),
    };

    private void Show(string caller, params UIDialogueUnitSequence[] sequences) => service.ShowDialogue(sequences, () => finished.Add(caller));

    private string LabelText => box.textLabel!.GetText();

    /// <summary>Lets the warm-up pass, completes the line when a short one is not typed out yet, then taps on to the next line.</summary>
    private void CompleteAndAdvance()
    {
        frameSeconds = 0.25;
        widgets.Step();
        if (!box.IsLineComplete())
        {
            box.OnTap();
        }
        Assert.True(box.IsLineComplete());
        box.OnTap();
    }

    /// <summary>Before any dialogue the service answers false and makes no box.</summary>
    [Fact]
    public void NoDialogueYetMakesNoBox()
    {
        Assert.False(service.IsShowingDialogue());
        Assert.Null(((UIDialogueBoxService)service).box);
        Assert.Empty(widgets.Layer("Dialogue").GetComponentsInChildren<UIDialogueBox>(true));
    }

    /// <summary>
    /// Typing runs at 30 characters a second on game time: a long frame types several characters with one sound,
    /// a frame shorter than a character types none and plays nothing; the label always holds the whole line, typed
    /// part in dark brown, the rest transparent.
    /// </summary>
    [Theory]
    [InlineData(0.1, 3, 1)]
    [InlineData(0.02, 0, 0)]
    [InlineData(0.2, 6, 1)]
    public void OneFrameTypesItsCharactersWithOneSound(double seconds, int typed, int sounds)
    {
        CountingSpeaker alm = Speaker("Keeper Alm");
        frameSeconds = seconds;
        Show("alm", Lines(alm, "Welcome ashore, Warden."));
        Assert.True(service.IsShowingDialogue());
        Assert.Equal(0, box.typedCharacters);

        widgets.Step();

        Assert.Equal(typed, box.typedCharacters);
        Assert.Equal(sounds, alm.pool.plays);
        string line = "Welcome ashore, Warden.";
        Assert.Equal("<color=#734810FF>" + line[..typed] + "</color><color=#FFFFFF00>" + line[typed..] + "</color>", LabelText);
        Assert.Equal(22, box.textLabel!.GetComponent<Text>()!.fontSize);
    }

    /// <summary>Taps inside the 0.2 s warm-up are ignored; a later tap completes the line, the next goes on; the continue mark waits for a complete line.</summary>
    [Fact]
    public void TapsCompleteThenAdvanceAfterTheWarmUp()
    {
        CountingSpeaker alm = Speaker("Keeper Alm");
        frameSeconds = 0.05;
        Show("alm", Lines(alm, "The lamps have gone dark.", "Light flows where the way is clear."));
        widgets.Step(2);
        box.OnTap();
        Assert.False(box.IsLineComplete());
        Assert.Equal(3, box.typedCharacters);

        widgets.Step(2);
        widgets.Step();
        Assert.False(box.continueIndicator!.activeSelf);
        box.OnTap();
        Assert.True(box.IsLineComplete());
        Assert.Equal("<color=#734810FF>The lamps have gone dark.</color><color=#FFFFFF00></color>", LabelText);
        widgets.Step();
        Assert.True(box.continueIndicator.activeSelf);

        box.OnTap();
        Assert.Equal("Light flows where the way is clear.", box.currentLine);
        Assert.Equal(0, box.typedCharacters);
        Assert.False(box.continueIndicator.activeSelf);
        box.OnTap();
        Assert.Equal(0, box.typedCharacters);
        Assert.Empty(finished);

        CompleteAndAdvance();
        Assert.Equal(["alm"], finished);
        Assert.False(service.IsShowingDialogue());
        Assert.False(box.root!.activeSelf);
        Assert.Null(box.portraitRental);
    }

    /// <summary>Lines of one speaker keep one rental; a change of speaker gives the old one back before renting, so the pool's one stage serves both.</summary>
    [Fact]
    public void ASpeakerChangeReturnsThePortraitBeforeRenting()
    {
        CountingSpeaker alm = Speaker("Keeper Alm");
        CountingSpeaker brannoc = Speaker("Brannoc");
        Show("both", Lines(alm, "One."), Lines(alm, "Two."), Lines(alm, "Three."), Lines(brannoc, "Four."));
        IRenderTextureRental first = box.portraitRental!;
        Assert.Same(first.GetRenderTexture(), box.portrait2!.texture);
        Assert.Equal("Keeper Alm", box.nameLabel2!.GetText());
        Assert.Equal(512, first.GetRenderTexture().width);

        CompleteAndAdvance();
        CompleteAndAdvance();
        Assert.Same(first, box.portraitRental);

        CompleteAndAdvance();
        Assert.Same(brannoc, box.currentSpeaker);
        Assert.Equal("Brannoc", box.nameLabel2.GetText());
        Assert.Equal(first.GetGuid(), box.portraitRental!.GetGuid());
        Assert.Equal(1, renderTextures.stagesCreated);

        CompleteAndAdvance();
        Assert.Null(box.portraitRental);
        Assert.Null(box.currentSpeaker);
        Show("again", Lines(alm, "Back again."));
        Assert.NotNull(box.portraitRental);
        Assert.Equal(1, renderTextures.stagesCreated);
    }

    /// <summary>A narration line hides the name plate and the portrait and gives the rental back; the next speaker brings them back; a dialogue may open with narration.</summary>
    [Fact]
    public void NarrationHidesTheSpeaker()
    {
        CountingSpeaker alm = Speaker("Keeper Alm");
        Show("story", Lines(alm, "Listen."), Lines(null, "The tide turns."), Lines(alm, "There."));
        SceneObject plate = box.namePlate2!;
        SceneObject frame = box.portraitFrame2!;
        Assert.True(plate.activeSelf && frame.activeSelf);

        CompleteAndAdvance();
        Assert.Equal("The tide turns.", box.currentLine);
        Assert.False(plate.activeSelf);
        Assert.False(frame.activeSelf);
        Assert.Null(box.portraitRental);
        Assert.Null(box.currentSpeaker);
        int plays = alm.pool.plays;
        frameSeconds = 0.1;
        widgets.Step();
        Assert.Equal(3, box.typedCharacters);
        Assert.Equal(plays, alm.pool.plays);

        CompleteAndAdvance();
        Assert.True(plate.activeSelf && frame.activeSelf);
        Assert.NotNull(box.portraitRental);

        CompleteAndAdvance();
        Show("narration first", Lines(null, "Night falls."));
        Assert.False(plate.activeSelf);
        Assert.False(frame.activeSelf);
    }

    /// <summary>
    /// A second dialogue while one shows waits behind it, and each caller's finish action runs once, in order: the
    /// first when its own lines are dismissed (the second then shows at once), the second at the end.
    /// </summary>
    [Fact]
    public void TwoDialoguesEachFinishOnceInOrder()
    {
        CountingSpeaker alm = Speaker("Keeper Alm");
        Show("first", Lines(alm, "First line."));
        frameSeconds = 0.05;
        widgets.Step();
        Show("second", Lines(null, "Second line."), Lines(alm, "Third line."));
        Assert.Equal("First line.", box.currentLine);
        Assert.Equal(1, box.typedCharacters);

        CompleteAndAdvance();
        Assert.Equal(["first"], finished);
        Assert.Equal("Second line.", box.currentLine);
        Assert.True(service.IsShowingDialogue());

        CompleteAndAdvance();
        CompleteAndAdvance();
        Assert.Equal(["first", "second"], finished);
        Assert.False(service.IsShowingDialogue());
    }

    /// <summary>A finish action that starts another dialogue gets a fresh box: the new dialogue shows, with a portrait of its own.</summary>
    [Fact]
    public void AFinishActionMayStartTheNextDialogue()
    {
        CountingSpeaker alm = Speaker("Keeper Alm");
        service.ShowDialogue(Lines(alm, "Before."), () => Show("after", Lines(alm, "After.")));
        CompleteAndAdvance();
        Assert.True(service.IsShowingDialogue());
        Assert.Equal("After.", box.currentLine);
        Assert.NotNull(box.portraitRental);
        CompleteAndAdvance();
        Assert.Equal(["after"], finished);
    }

    /// <summary>Dialogues of no lines finish inside ShowDialogue and never show the box.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void ADialogueWithoutLinesFinishesAtOnce(int emptySequences)
    {
        UIDialogueUnitSequence[] sequences = Enumerable.Range(0, emptySequences).Select(_ => Lines(Speaker("Keeper Alm"))).ToArray();
        Show("empty", sequences);
        Assert.Equal(["empty"], finished);
        Assert.False(service.IsShowingDialogue());
        Assert.Null(box.portraitRental);
        Assert.Equal(0, renderTextures.stagesCreated);
    }

    /// <summary>An empty line waits for a tap with the continue mark once a character's time has passed.</summary>
    [Fact]
    public void AnEmptyLineWaitsForATap()
    {
        frameSeconds = 0.04;
        Show("blank", Lines(null, ""));
        widgets.Step();
        Assert.True(box.continueIndicator!.activeSelf);
        box.OnTap();
        Assert.Empty(finished);
        widgets.Step(5);
        box.OnTap();
        Assert.Equal(["blank"], finished);
    }

    /// <summary>A speaker without a portrait model shows an empty portrait, rents nothing and is reported once, by name.</summary>
    [Fact]
    public void ASpeakerWithoutAStageObjectIsReportedOnce()
    {
        CountingSpeaker mute = Speaker("Portraitless Speaker", withPortrait: false);
        Show("one", Lines(mute, "Hello."));
        Assert.True(box.portraitFrame2!.activeSelf);
        Assert.Null(box.portrait2!.texture);
        Assert.Null(box.portraitRental);
        CompleteAndAdvance();
        Show("two", Lines(mute, "Hello again."));
        CompleteAndAdvance();

        Assert.Equal(["one", "two"], finished);
        string report = Assert.Single(widgets.game.errors, e => e.Contains("Portraitless Speaker", StringComparison.Ordinal));
        Assert.Contains("no portrait stage object", report, StringComparison.Ordinal);
        Assert.Equal(0, renderTextures.stagesCreated);
    }

    /// <summary>The shipped speakers: names, portraits rented through the render texture service, and their typing pools.</summary>
    [Theory]
    [InlineData("Keeper Alm")]
    [InlineData("Brannoc")]
    [InlineData("Ottilo")]
    [InlineData("Mabbin")]
    [InlineData("Sabeth")]
    public void TheShippedSpeakersHaveNamePortraitAndSound(string name)
    {
        IUIDialogueSpeaker speaker = widgets.game.host.content.LoadBlueprint("blueprints/speakers/" + name + " Speaker").Instantiate().GetComponent<IUIDialogueSpeaker>()!;
        Assert.Equal(name, speaker.GetName());
        Assert.NotNull(speaker.GetRenderTextureStageObject());
        Assert.NotNull(speaker.GetTextTypeAudioClipPool());
        service.ShowDialogue(new UIDialogueUnitSequence { speaker = ((Behaviour)speaker).GetComponent<UIDialogueSpeakerReference>(), units = [new UIDialogueUnit { text = "Hm." }] }, null);
        Assert.NotNull(box.portraitRental);
        Assert.Empty(widgets.game.errors);
    }

    internal sealed class CountingPool : IAudioClipPool
    {
        public int plays;

        public Guid GetGuid() => Guid.Empty;

        public void Play() => plays++;
    }

    internal sealed class CountingSpeaker : Behaviour, IUIDialogueSpeaker
    {
        public string displayName = string.Empty;

        public RenderTextureStageObjectReference? stage;

        public CountingPool pool { get; } = new();

        public string GetName() => displayName;

        public RenderTextureStageObjectReference? GetRenderTextureStageObject() => stage;

        public Engine.Rendering.Camera? GetPortraitCamera() => null;

        public IAudioClipPool? GetTextTypeAudioClipPool() => pool;
    }
}
