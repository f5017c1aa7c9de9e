using System.Numerics;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.Testing;
using Hearth.UI;

namespace Hearth.Tests.UI;

/// <summary>Every glyph is half the size wide and lines are one size tall, so expected layouts are plain arithmetic.</summary>
internal sealed class HalfWidthMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, Font? font, float fontSize) => Measure(text.AsSpan(), font, fontSize);

    public Vector2 Measure(ReadOnlySpan<char> text, Font? font, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);
}

/// <summary>
/// Plays the part of a device poll: sets the mouse button and types queued characters inside the frame, before the
/// interface system reads them, so the frame sees them go down.
/// </summary>
internal sealed class Typist : EngineSystem
{
    public readonly Queue<string> Pending = new();
    public bool? Mouse;
    public Action<InputState>? Device;
    public override int Order => -100;

    public override void Update()
    {
        if (Mouse is bool down) Engine.Input.SetMouseButton(MouseButton.Left, down);
        Mouse = null;
        Device?.Invoke(Engine.Input);
        Device = null;
        if (Pending.Count == 0) return;
        foreach (var rune in Pending.Dequeue().EnumerateRunes()) Engine.Input.AddTypedCharacter(rune.Value);
    }
}

/// <summary>A headless engine with one screen canvas and pointer helpers in screen pixels (origin bottom left).</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(float width = 1920, float height = 1080)
    {
        Harness = new EngineHarness();
        Harness.Engine.SetService<ITextMeasurer>(new HalfWidthMeasurer());
        Resize(width, height);
        Canvas = Canvas.Create("Canvas");
        Typist = Harness.Engine.GetOrAddSystem<Typist>();
        Harness.Frame();
    }

    public EngineHarness Harness { get; }
    public Canvas Canvas { get; }
    public Typist Typist { get; }
    public InputState Input => Harness.Input;
    public UiSystem Ui => Harness.Engine.GetOrAddSystem<UiSystem>();
    public RectTransform Root => Canvas.RectTransform;

    public void Resize(float width, float height) => Harness.Input.ScreenSize = new Vector2(width, height);

    public void Frame(int n = 1) => Harness.Frames(n);

    public static RectTransform Box(string name, Transform parent, Vector2 size, Vector2? anchor = null, Vector2? position = null)
    {
        var rt = RectTransform.Create(name, parent);
        rt.SizeDelta = size;
        if (anchor is Vector2 a) rt.SetAnchors(a, a);
        if (position is Vector2 p) rt.AnchoredPosition = p;
        return rt;
    }

    public static T With<T>(RectTransform rt) where T : Component, new() => rt.GameObject.AddComponent<T>();

    public void PointerAt(Vector2 screen) => Input.PointerPosition = new Vector2(screen.X, Input.ScreenSize.Y - screen.Y);

    public void Press(Vector2 screen)
    {
        PointerAt(screen);
        Typist.Mouse = true;
        Frame();
    }

    public void Release(Vector2? screen = null)
    {
        if (screen is Vector2 s) PointerAt(s);
        Typist.Mouse = false;
        Frame();
    }

    public void Click(Vector2 screen)
    {
        Press(screen);
        Release(screen);
    }

    public void Tap(Key key) => Harness.Tap(key);

    public void PadTap(GamepadButton button)
    {
        Typist.Device = i => i.SetGamepadButton(button, true);
        Frame();
        Typist.Device = i => i.SetGamepadButton(button, false);
        Frame();
    }

    public void Type(string text)
    {
        Typist.Pending.Enqueue(text);
        Frame();
    }

    public void Dispose() => Harness.Dispose();
}
