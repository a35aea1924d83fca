using System.Numerics;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Services;

/// <summary>Moves a cursor image with the pointer; on a screen overlay canvas, world position in pixels is the screen position.</summary>
public sealed class HandCursor : Behaviour
{
    protected override void Start() => InputController.instance?.pointerMove.Add(OnPointerMove);

    public void OnPointerMove(float mouseX, float mouseY, Vector3 position) => Transform.Position = position;
}
