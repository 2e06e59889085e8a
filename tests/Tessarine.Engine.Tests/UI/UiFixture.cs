using System.Numerics;
using Tessarine.Engine;
using Tessarine.Engine.Tests.Core;

namespace Tessarine.Engine.Tests.UI;

/// <summary>A scene with one canvas and a pointer driven in canvas units.</summary>
internal sealed class UiFixture
{
    public Scene Scene { get; }
    public Canvas Canvas { get; }
    public GraphicRaycaster Raycaster { get; }

    public UiFixture(int width = 540, int height = 960)
    {
        Scene = new Scene(1);
        Scene.Screen.Width = width;
        Scene.Screen.Height = height;
        Canvas = Scene.CreateUIObject("canvas").AddComponent<Canvas>();
        Raycaster = Canvas.GameObject.AddComponent<GraphicRaycaster>();
    }

    public Transform Root => Canvas.Transform;

    public string Take() => Journal.Of(Scene).Take();

    /// <summary>An element anchored and pivoted at its centre, at a position relative to the parent's centre.</summary>
    public T Add<T>(string name, Transform? parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var go = Scene.CreateUIObject(name, parent ?? Root);
        ((RectTransform)go.Transform).Place(new Vector2(0.5f), new Vector2(0.5f), position, size);
        return go.AddComponent<T>();
    }

    public Recorder Button(string name, Transform? parent, Vector2 position, Vector2 size) => Add<Recorder>(name, parent, position, size);

    /// <summary>Canvas point of the centre of the canvas plus an offset.</summary>
    public Vector2 Centre(Vector2 offset = default) => Canvas.Size / 2f + offset;

    public void Press(Vector2 canvasPoint) => Step(canvasPoint, true);
    public void Drag(Vector2 canvasPoint) => Step(canvasPoint, true);
    public void Release(Vector2 canvasPoint) => Step(canvasPoint, false);
    public void Hover(Vector2 canvasPoint) => Step(canvasPoint, false);

    private void Step(Vector2 canvasPoint, bool down)
    {
        Scene.Input.SetPointer(Canvas.CanvasToScreen(canvasPoint), down);
        Scene.Frame(1f / 60f);
    }
}

/// <summary>An image that writes every pointer event it gets to the journal.</summary>
internal class Recorder : Image, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private void Note(string what) => Journal.Of(Scene).Add(Name + "." + what);
    public void OnPointerDown(PointerEventData e) => Note("Down");
    public void OnPointerUp(PointerEventData e) => Note("Up");
    public void OnPointerClick(PointerEventData e) => Note("Click");
    public void OnPointerEnter(PointerEventData e) => Note("Enter");
    public void OnPointerExit(PointerEventData e) => Note("Exit");
}

/// <summary>A recorder that also takes drags.</summary>
internal sealed class DragRecorder : Recorder, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Vector2 Dragged;
    public void OnBeginDrag(PointerEventData e) => Journal.Of(Scene).Add(Name + ".BeginDrag");
    public void OnDrag(PointerEventData e) { Dragged += e.Delta; Journal.Of(Scene).Add(Name + ".Drag"); }
    public void OnEndDrag(PointerEventData e) => Journal.Of(Scene).Add(Name + ".EndDrag");
}
