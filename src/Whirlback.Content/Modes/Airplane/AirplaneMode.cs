using Whirlback.Game.Airplane;
using Whirlback.Platform.Core;

namespace Whirlback.Content.Modes.Airplane;

/// <summary>The airplane mode's content: the plane with its gun, the Giants, the arena, the screen pieces and its level root.</summary>
public static class AirplaneMode
{
    public const string Root = "AirplaneLevel";

    public static void Register(ContentLibrary content)
    {
        var templates = content.Templates;
        templates.RegisterRoot(Root, BuildRoot);
        templates.Register(AirplaneTemplate.Name, AirplaneTemplate.Build);
        templates.Register(GiantTemplate.Name, GiantTemplate.Build, maxPerLevel: 20);
        templates.Register(FlightInterface.Crosshair, FlightInterface.BuildCrosshair);
        templates.Register(FlightInterface.Joystick, FlightInterface.BuildJoystick);
        templates.Register(FlightInterface.Warning, FlightInterface.BuildWarning);
        ArenaTemplates.Register(templates, content.Art);

        // The root of an airplane level: its set-up (cameras, crosshair, joystick) and the rule that the last Giant wins it.
        GameObject BuildRoot()
        {
            var root = GameObject.CreateTemplate(Root);
            var setup = root.AddComponent<AirplaneSetup>();
            setup.crosshairTemplate = templates.Get(FlightInterface.Crosshair);
            setup.joystickTemplate = templates.Get(FlightInterface.Joystick);
            setup.warningTemplate = templates.Get(FlightInterface.Warning);
            root.AddComponent<AirplaneLevel>();
            return root;
        }
    }
}
