using System.Numerics;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.UI;

/// <summary>What the UI knows about one pointer event.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen position in pixels, origin lower-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The object whose graphic was hit first.</summary>
    public GameObject? Hit { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public GameObject? Pressed { get; internal set; }
}

/// <summary>Told when the pointer goes down on its element (or a child without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Told when the pointer that went down on its element is released, wherever.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Told when the pointer goes down and back up on its element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
