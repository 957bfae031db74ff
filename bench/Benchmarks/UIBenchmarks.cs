/*
 * Measures one frame of a settled UI, layout and drawing together, without a window. Setup builds
 * the host and backend, lets UIScreen.Build fill the scene, then runs frames and one draw so that
 * first-time work falls before the measurement. The benchmark repeats that frame and draw on the
 * same host, with a drawer that does nothing but measure text. Nothing here alters the screen
 * between iterations.
 */
using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Benchmarks;

/// <summary>A static screen of 200 widgets (panels, buttons with labels, icons in a grid, a list in a scroll view): one frame with its drawing.</summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    private GameHost host = null!;
    private HeadlessBackend backend = null!;
    private readonly NullDrawer drawer = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)), new SharedRandom(1), new Log { output = null });
        backend = new HeadlessBackend(1.0 / 60.0);
        UIScreen.Build(host);
        backend.MovePointer(new Vector2(100, 600));
        // Ten frames let layout and other first-use work finish before measuring; the draw after
        // them does the same for the drawing path.
        backend.Step(10, host);
        host.rendering.DrawOverlays(drawer);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The allocation column is bytes per steady frame (meant to be zero).</summary>
    [Benchmark]
    public void FrameWithDrawing()
    {
        host.RunFrame(1.0 / 60.0, backend);
        host.rendering.DrawOverlays(drawer);
    }

    /// <summary>A drawer that draws nothing, measuring like the headless estimate.</summary>
    internal sealed class NullDrawer : IOverlayDrawer
    {
        public int screenWidth => 1280;

        public int screenHeight => 720;

        public void FillRect(Rect rect, Color color)
        {
        }

        public void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint)
        {
        }

        public void DrawRenderTexture(RenderTexture texture, Rect destination, Color tint)
        {
        }

        public void DrawText(Font font, string text, Vector2 position, float size, Color color)
        {
        }

        /// <summary>
        /// Width is half the font size per character, so ten characters at size 20 measure 100 by
        /// 20. The font is ignored, and empty text has zero width but full height.
        /// </summary>
        public Vector2 MeasureText(Font font, string text, float size) => new(0.5f * size * text.Length, size);

        public void PushClip(Rect rect)
        {
        }

        public void PopClip()
        {
        }
    }
}

/// <summary>Builds the benchmark's screen: 200 widgets with graphics.</summary>
internal static class UIScreen
{
    public static void Build(GameHost host)
    {
        // The SceneObject constructors are given no host, so this one is made current before the
        // first object is created.
        host.MakeCurrent();
        SceneObject canvasObject = new("Canvas");
        canvasObject.AddComponent<CanvasScaler>();
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        Sprite rounded = UISprites.RoundedRect(10);
        Sprite circle = UISprites.Circle(64);
        // Anchors are fractions of the parent: the panel takes the left half at full height, the
        // grid the upper right quarter and the scroll view the lower right quarter.
        RectTransform panel = Child("Panel", canvas.rectTransform, new Vector2(0, 0), new Vector2(0.5f, 1f));
        panel.sceneObject.AddComponent<Image>().sprite = rounded;
        VerticalLayoutGroup column = panel.sceneObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 4;
        column.childForceExpandWidth = true;
        // Thirty rows of 20 with 29 gaps of 4 need 716 units of height. Each row starts with zero
        // size and relies on the column to size it.
        for (int i = 0; i < 30; i++)
        {
            RectTransform row = Child("Button " + i, panel, Vector2.Zero, Vector2.Zero);
            row.sceneObject.AddComponent<LayoutElement>().preferredHeight = 20;
            Image background = row.sceneObject.AddComponent<Image>();
            background.sprite = rounded;
            background.imageType = ImageType.Sliced;
            row.sceneObject.AddComponent<Button>();
            RectTransform label = Child("Label", row, Vector2.Zero, Vector2.One);
            Text text = label.sceneObject.AddComponent<Text>();
            text.text = "Button <color=#FF0000>" + i + "</color>";
            text.alignment = TextAnchor.MiddleCenter;
        }
        RectTransform grid = Child("Grid", canvas.rectTransform, new Vector2(0.5f, 0.5f), Vector2.One);
        GridLayoutGroup cells = grid.sceneObject.AddComponent<GridLayoutGroup>();
        cells.cellSize = new Vector2(40, 40);
        for (int i = 0; i < 80; i++)
        {
            RectTransform icon = Child("Icon " + i, grid, Vector2.Zero, Vector2.Zero);
            Image image = icon.sceneObject.AddComponent<Image>();
            image.sprite = circle;
            image.raycastTarget = false;
            icon.sceneObject.AddComponent<Outline>();
        }
        RectTransform view = Child("Scroll", canvas.rectTransform, new Vector2(0.5f, 0f), new Vector2(1f, 0.5f));
        view.sceneObject.AddComponent<Image>();
        view.sceneObject.AddComponent<RectMask2D>();
        ScrollRect scroll = view.sceneObject.AddComponent<ScrollRect>();
        RectTransform content = Child("Content", view, new Vector2(0, 1), Vector2.One);
        // With anchors and pivot both at the top edge, the content keeps its top in place and
        // grows downwards when the fitter sets its height; the 29 items alone ask for 29 * 24 =
        // 696 units.
        content.pivot = new Vector2(0.5f, 1f);
        content.sceneObject.AddComponent<VerticalLayoutGroup>().childForceExpandWidth = true;
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.content = content;
        for (int i = 0; i < 29; i++)
        {
            RectTransform item = Child("Item " + i, content, Vector2.Zero, Vector2.Zero);
            item.sceneObject.AddComponent<LayoutElement>().preferredHeight = 24;
            item.sceneObject.AddComponent<Text>().text = "List item " + i;
        }
    }

    private static RectTransform Child(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        SceneObject node = new(name);
        node.SetParent(parent.sceneObject, worldPositionStays: false);
        RectTransform rect = node.AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        // Zero size and offset make the rectangle match its anchors: 0 to 1 fills the parent,
        // while equal anchors leave it empty until a layout group sizes it.
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        return rect;
    }
}
