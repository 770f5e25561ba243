using System.Numerics;
using Vantric.Engine;
using Vantric.Engine.UI;

namespace Vantric.Tests.Engine.UI;

/// <summary>A 540 x 960 screen with one overlay canvas at scale 1 and helpers to build and touch it.</summary>
internal sealed class UiScene
{
    public readonly Vantric.Engine.Engine Engine;
    public readonly Canvas Canvas;

    public UiScene(int width = 540, int height = 960, float dpi = 160)
    {
        Engine = new Vantric.Engine.Engine(new EngineOptions { ScreenWidth = width, ScreenHeight = height, Dpi = dpi });
        Canvas = NewCanvas("Canvas");
    }

    public Canvas NewCanvas(string name, Node? parent = null)
    {
        var n = new Node(name, parent);
        return n.AddComponent<Canvas>();
    }

    public RectTransform Rect(string name, Node parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 anchored)
    {
        var rt = new Node(name, parent).AddComponent<RectTransform>();
        rt.Set(anchorMin, anchorMax, pivot, sizeDelta, anchored);
        return rt;
    }

    /// <summary>A centred, fixed-size rectangle at an anchored position.</summary>
    public RectTransform Box(string name, Node parent, float x, float y, float w, float h) =>
        Rect(name, parent, new(0.5f), new(0.5f), new(0.5f), new(w, h), new(x, y));

    /// <summary>A button with an image, counting its clicks into <paramref name="clicks"/>.</summary>
    public Button Button(string name, Node parent, float x, float y, float w, float h, List<string> clicks)
    {
        var rt = Box(name, parent, x, y, w, h);
        rt.Node.AddComponent<Image>();
        var b = rt.Node.AddComponent<Button>();
        b.OnClick.Add(() => clicks.Add(name));
        return b;
    }

    /// <summary>Screen point of a canvas point (the canvas centre is the screen centre).</summary>
    public Vector2 Screen(float x, float y) => new(x + Engine.Screen.Width / 2f, y + Engine.Screen.Height / 2f);

    public void Down(float x, float y, int id = 0) => Engine.UI.ProcessPointer(id, Screen(x, y), UiPointerPhase.Began);
    public void Move(float x, float y, int id = 0) => Engine.UI.ProcessPointer(id, Screen(x, y), UiPointerPhase.Moved);
    public void Up(float x, float y, int id = 0) => Engine.UI.ProcessPointer(id, Screen(x, y), UiPointerPhase.Ended);

    public void Tap(float x, float y, int id = 0) { Down(x, y, id); Up(x, y, id); }

    public void Frames(int n, float dt = 1 / 60f) { for (int i = 0; i < n; i++) Engine.Step(dt); }
}
