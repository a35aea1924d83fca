namespace Whirlback.Game.Flow;

/// <summary>
/// The names under which scene "Main" builds the objects that level set-ups and modes look up, and the places of
/// the cameras in the camera switch's list. The scene and every mode use these, so a renamed object cannot be
/// missed by one side.
/// </summary>
public static class SceneObjects
{
    public const string CameraRig = "Camera Rig";
    public const string ChaseCamera = "Chase Camera";
    public const string WideCamera = "Wide Camera";

    /// <summary>The target group that frames several figures, and the camera that films it (off until a mode switches it on).</summary>
    public const string CameraGroup = "Camera Group";
    public const string GroupCamera = "Group Camera";

    /// <summary>Places in <see cref="CameraController.cams"/>, the cameras the switch gives priority to.</summary>
    public const int ChaseCameraIndex = 0;
    public const int WideCameraIndex = 1;

    public const string Canvas = "Canvas";
    public const string TopBar = "TopBar";
    public const string LevelText = "LevelText";
    public const string CoinBack = "GoldBack";
    public const string CoinIcon = "GoldIcon";
    public const string LevelBar = "LevelBar";

    /// <summary>
    /// How many of the canvas's first children lie under what a mode adds over its play (the top bar, the play
    /// prompt): a mode's own on-screen control goes in at this place, under the lesson, the panels and the cursor.
    /// </summary>
    public const int PlayOverlayIndex = 2;

    /// <summary>The airplane's screen pieces, laid on the canvas by its set-up.</summary>
    public const string Crosshair = "Crosshair";
    public const string Joystick = "VirtualJoystick";
}
