using System.Numerics;

namespace Engine;

public enum Key { Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down }

/// <summary>A press (Down) or release of the pointer button, where the pointer was at that moment.</summary>
public readonly record struct PointerEdge(bool Down, Vector2 Position);

/// <summary>
/// Pointer and key state of the current frame. Hosts and tests feed events at any time on the main
/// thread; the input phase of each frame turns them into this frame's state, so a press and a release
/// between two frames still count as both.
/// </summary>
public sealed class InputState
{
    private bool _downNow;
    private bool _pressedPending, _releasedPending;
    private float _wheelPending;
    private List<PointerEdge> _edgesPending = new(8), _edgesFrame = new(8);
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] KeyDownNow = new bool[KeyCount];
    private readonly bool[] KeyPressedPending = new bool[KeyCount];
    private readonly bool[] KeyReleasedPending = new bool[KeyCount];
    private readonly bool[] KeyPressedFrame = new bool[KeyCount];
    private readonly bool[] KeyReleasedFrame = new bool[KeyCount];

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float WheelDelta { get; private set; }

    /// <summary>
    /// This frame's presses and releases in the order they happened, each with its pointer position: two
    /// whole clicks between two frames are two clicks, and a release followed by a new press stays in that order.
    /// </summary>
    public IReadOnlyList<PointerEdge> PointerEdges => _edgesFrame;

    public bool KeyDown(Key k) => KeyDownNow[(int)k];
    public bool KeyPressed(Key k) => KeyPressedFrame[(int)k];
    public bool KeyReleased(Key k) => KeyReleasedFrame[(int)k];

    public void FeedPointerMove(Vector2 position) => _pending = position;

    public void FeedPointerButton(bool down)
    {
        if (down == _downNow) return;
        _downNow = down;
        if (down) _pressedPending = true; else _releasedPending = true;
        _edgesPending.Add(new PointerEdge(down, _pending ?? PointerPosition));
    }

    public void FeedWheel(float delta) => _wheelPending += delta;

    public void FeedKey(Key key, bool down)
    {
        var i = (int)key;
        if (KeyDownNow[i] == down) return;
        KeyDownNow[i] = down;
        if (down) KeyPressedPending[i] = true; else KeyReleasedPending[i] = true;
    }

    /// <summary>A whole click at a point: move, press and release before the next frame.</summary>
    public void FeedClick(Vector2 position)
    {
        FeedPointerMove(position);
        FeedPointerButton(true);
        FeedPointerButton(false);
    }

    private Vector2? _pending;

    /// <summary>Called once a frame by the world's input phase.</summary>
    public void BeginFrame()
    {
        if (_pending is { } p) { PointerPosition = p; _pending = null; }
        PointerPressed = _pressedPending;
        PointerReleased = _releasedPending;
        PointerDown = _downNow;
        WheelDelta = _wheelPending;
        _pressedPending = _releasedPending = false;
        _wheelPending = 0;
        (_edgesFrame, _edgesPending) = (_edgesPending, _edgesFrame);
        _edgesPending.Clear();
        for (var i = 0; i < KeyDownNow.Length; i++)
        {
            KeyPressedFrame[i] = KeyPressedPending[i];
            KeyReleasedFrame[i] = KeyReleasedPending[i];
            KeyPressedPending[i] = KeyReleasedPending[i] = false;
        }
    }
}

/// <summary>The current world's pointer and key state.</summary>
public static class Input
{
    private static InputState S => EngineServices.Current.Input;

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerPressed => S.PointerPressed;
    public static bool PointerReleased => S.PointerReleased;
    public static float WheelDelta => S.WheelDelta;
    public static IReadOnlyList<PointerEdge> PointerEdges => S.PointerEdges;

    public static bool KeyDown(Key k) => S.KeyDown(k);
    public static bool KeyPressed(Key k) => S.KeyPressed(k);
    public static bool KeyReleased(Key k) => S.KeyReleased(k);

    public static void FeedPointerMove(Vector2 position) => S.FeedPointerMove(position);
    public static void FeedPointerButton(bool down) => S.FeedPointerButton(down);
    public static void FeedWheel(float delta) => S.FeedWheel(delta);
    public static void FeedKey(Key key, bool down) => S.FeedKey(key, down);

    /// <summary>A whole click at a point: move, press and release before the next frame.</summary>
    public static void FeedClick(Vector2 position) => S.FeedClick(position);
}
