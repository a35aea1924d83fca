/*
 * Registers the tapper's level root and box template with a content library, under the names a
 * level file uses to ask for them.
 */
using System.Numerics;
using Whirlback.Content;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Tests.Modes.Tapper;

/// <summary>The tapper's content: its level root and its one template, a box to tap.</summary>
public static class TapperMode
{
    public const string Root = "TapperLevel";
    public const string Goal = "TapperBox";

    public static void Register(ContentLibrary content)
    {
        content.Templates.RegisterRoot<TapperSetup>(Root);
        content.Templates.Register(Goal, () =>
        {
            var box = GameObject.CreateTemplate(Goal);
            box.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(new Vector3(2f));
            box.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit", "Tapper box") { Color = new Color(1f, 0.5f, 0.2f) };
            // A level file sets this component's fields by its type name, as in TapperGoal with
            // required 4, so the template has to carry it.
            box.AddComponent<TapperGoal>();
            return box;
        });
    }
}
