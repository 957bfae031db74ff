using System;
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Tests.Presentation.Input;
using Lodestar.UI.DialogueBox.Implementation;
using Lodestar.UI.DialogueBox.Interface;
using Xunit;

namespace Game.Tests.UI;

/// <summary>The shipped dialogue box under real pointer input, on the game canvas the input rig drives through the event system.</summary>
public sealed class DialogueInputTests : IDisposable
{
    private static readonly Vector3 LanternPoint = new(4, 0.5f, 0);
    private readonly InputRig input = new();

    public void Dispose() => input.Dispose();

    private UIDialogueBoxService service => (UIDialogueBoxService)input.game.Locate<UIDialogueBoxServiceLocator>().Get();

    private static UIDialogueUnitSequence[] Narration(params string[] lines) =>
        [new UIDialogueUnitSequence { units = Array.ConvertAll(lines, text => new UIDialogueUnit { text = text }) }];

    private void Click(Vector2 at)
    {
        input.Press(at);
        input.Release(at);
    }

    private Vector2 TapAreaCentre()
    {
        Engine.Rendering.Rect screen = service.box!.tapArea!.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(screen.x + (screen.width / 2f), screen.y + (screen.height / 2f));
    }

    /// <summary>Clicks anywhere on the box's tap area, after the warm-up, complete the line and then finish the dialogue; the tap area leaves with it.</summary>
    [Fact]
    public void ClicksCompleteAndAdvance()
    {
        int finishes = 0;
        service.ShowDialogue(Narration("A line long enough to still be typing after a dozen frames.", "The next one."), () => finishes++);
        input.game.Step(15);
        Assert.True(service.box!.tapArea!.activeInHierarchy);

        Click(TapAreaCentre());
        Assert.True(service.box.IsLineComplete());
        Click(TapAreaCentre());
        Assert.Equal("The next one.", service.box.currentLine);
        input.game.Step(15);
        Click(TapAreaCentre());
        Click(TapAreaCentre());
        Assert.Equal(1, finishes);
        Assert.False(service.IsShowingDialogue());
        input.game.Step();
        Assert.False(service.box.tapArea.activeSelf);
        Assert.Empty(input.game.errorMessages);
    }

    /// <summary>
    /// A tap refused by the tutorial's restriction shows its dialogue once (the box then takes the clicks, so no
    /// second refusal reaches the board) and pings the allowed targets only when the dialogue has ended.
    /// </summary>
    [Fact]
    public void ARefusedTapShowsItsDialogueOnceAndPingsAtTheEnd()
    {
        TapRecorder lantern = input.Box<TapRecorder>("Lantern", "Tappable", LanternPoint);
        SceneObject dock = new("Dock");
        dock.transform.position = new Vector3(-6, 0, 6);
        dock.AddComponent<Lodestar.Tutorials.Implementation.TutorialTarget>().tags = ["dock"];
        input.controller.RestrictInteractions(["dock"], Narration("Not yet: the dock first."));
        input.rig!.SetTransitionDuration(0f);

        Click(input.ScreenOf(LanternPoint));
        Assert.Empty(lantern.taps);
        Assert.True(service.IsShowingDialogue());
        Assert.Equal(0, Pings(dock));

        Click(input.ScreenOf(LanternPoint));
        Assert.True(service.IsShowingDialogue());
        Assert.Empty(lantern.taps);

        input.game.Step(15);
        Click(TapAreaCentre());
        Click(TapAreaCentre());
        Assert.False(service.IsShowingDialogue());
        Assert.Equal(1, Pings(dock));
        Assert.Empty(lantern.taps);
    }

    private static int Pings(SceneObject parent)
    {
        int count = 0;
        for (int i = 0; i < parent.transform.childCount; i++)
        {
            SceneObject child = parent.transform.GetChild(i).sceneObject;
            count += child.name == "Ping" && !child.IsDestroyedOrPending() ? 1 : 0;
        }
        return count;
    }
}
