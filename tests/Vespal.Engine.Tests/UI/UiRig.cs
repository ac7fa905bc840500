using System.Numerics;
using Vespal.Engine.Rendering;
using Vespal.Engine.Tests.Support;
using Vespal.Engine.Text;
using Vespal.Engine.UI;

namespace Vespal.Engine.Tests.UI;

/// <summary>
/// A headless world with a frame draw list, a UI system with the tiny test font, an event system on
/// scripted input and one overlay canvas. At the default 1920 x 1080 the canvas scale is 1, so canvas
/// units from the top-left are window pixels.
/// </summary>
internal sealed class UiRig : IDisposable
{
    public UiRig(int width = 1920, int height = 1080, Font? font = null)
    {
        Host = new HeadlessHost();
        Frame = new FrameDrawList(width, height);
        World.AddSystem(Frame);
        Ui = UiSystem.Install(World, Frame);
        Ui.DefaultFont = font ?? TestFonts.Standard();
        Events = World.CreateObject("EventSystem").AddComponent<EventSystem>();
        Events.Input = Input;
        Input.MoveMouse(new Vector2(-100, -100)); // off the window until a test moves it
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public FrameDrawList Frame { get; }
    public UiSystem Ui { get; }
    public ScriptedUiInput Input { get; } = new();
    public EventSystem Events { get; }
    public Canvas Canvas { get; }
    public UiRect Root => Canvas.Rect;
    public DrawList List => Frame.List;

    /// <summary>An object under <paramref name="parent"/> (the canvas by default) placed by its top-left corner in canvas units.</summary>
    public UiRect Place(string name, float x, float y, float width, float height, UiRect? parent = null)
    {
        var r = (parent ?? Root).CreateChild(name);
        r.PlaceFromTopLeft(new Vector2(x, y), new Vector2(width, height));
        return r;
    }

    /// <summary>An image that is a pointer target, placed like <see cref="Place"/>.</summary>
    public Image Box(string name, float x, float y, float width, float height, UiRect? parent = null) =>
        Place(name, x, y, width, height, parent).Owner.AddComponent<Image>();

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Moves the mouse to a window point and runs a frame.</summary>
    public void MoveTo(float x, float y)
    {
        Input.MoveMouse(new Vector2(x, y));
        Step();
    }

    /// <summary>Presses and releases the left button at a window point, one frame each.</summary>
    public void Click(float x, float y)
    {
        MoveTo(x, y);
        Input.Press();
        Step();
        Input.Release();
        Step();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the pointer and selection events a component gets, as "name:event".</summary>
internal sealed class EventProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ISelectHandler, IDeselectHandler,
    ISubmitHandler, ICancelHandler, IMoveHandler
{
    public List<string>? Log;
    public bool LogDrag = true;

    void Add(string what) => Log?.Add($"{Owner.Name}:{what}");

    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerDown(PointerEventData e) => Add($"down({e.Button},{e.PointerId})");
    public void OnPointerUp(PointerEventData e) => Add($"up({e.Button},{e.PointerId})");
    public void OnPointerClick(PointerEventData e) => Add($"click({e.Button},{e.PointerId})");
    public void OnBeginDrag(PointerEventData e) => Add($"begin-drag({e.Dragging})");
    public void OnDrag(PointerEventData e) { if (LogDrag) Add($"drag({e.Dragging})"); }
    public void OnEndDrag(PointerEventData e) => Add("end-drag");
    public void OnScroll(PointerEventData e) => Add(FormattableString.Invariant($"scroll({e.ScrollDelta.Y})"));
    public void OnSelect(BaseEventData e) => Add("select");
    public void OnDeselect(BaseEventData e) => Add("deselect");
    public void OnSubmit(BaseEventData e) => Add("submit");
    public void OnCancel(BaseEventData e) => Add("cancel");
    public void OnMove(AxisEventData e) => Add($"move({e.MoveDirection})");
}
