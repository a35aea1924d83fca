/*
 * Checks how scenes are swapped and how live components are looked up. A registered builder runs
 * when a requested load takes effect in the next step; objects of the old scene are destroyed,
 * while trees passed to DontDestroyOnLoad live on. Controller stands for a singleton found through
 * SharedInstance.
 */
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Tests.Core;

public class SceneTests
{
    private sealed class Controller : Behaviour
    {
        /// <summary>
        /// Static, so it outlives the scene that held the instance. Resolve takes it by ref and can
        /// replace a destroyed one.
        /// </summary>
        private static Controller? _instance;
        public static Controller? Instance => SharedInstance.Resolve(ref _instance);
    }

    [Fact]
    public void LoadScene_ReplacesTheSceneAtTheNextFrame_ButKeepsSurvivors()
    {
        using var f = new EngineFixture();
        int builds = 0;
        f.Engine.RegisterScene("Main", _ =>
        {
            builds++;
            new GameObject("Controller").AddComponent<Controller>();
        });
        var survivor = new GameObject("Analytics");
        var child = new GameObject("Child", survivor.Transform);
        f.Engine.DontDestroyOnLoad(child); // moves the whole tree
        var doomed = new GameObject("Doomed");

        f.Engine.LoadScene("Main");
        Assert.Equal(0, builds);
        f.Step();
        Assert.Equal(1, builds);
        Assert.True(doomed.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.True(survivor.Live);
        Assert.Equal("Main", f.Engine.ActiveScene.Name);

        var first = Controller.Instance;
        Assert.NotNull(first);
        // Loading the active scene again is a full reload: the first Controller is destroyed and
        // the builder makes another.
        f.Engine.LoadScene("Main");
        f.Step();
        Assert.True(first!.IsDestroyed);
        var second = Controller.Instance; // a destroyed cached instance counts as empty
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.False(survivor.IsDestroyed);
        // An unknown name fails at the call itself, not at the next step.
        Assert.Throws<ArgumentException>(() => f.Engine.LoadScene("Nowhere"));
    }

    [Fact]
    public void FindFirst_SkipsInactiveObjectsAndDisabledBehaviours()
    {
        using var f = new EngineFixture();
        // Both unfit candidates are made before the wanted one, so a search that ignored activity
        // or Enabled could return the wrong object.
        var inactive = new GameObject("Inactive");
        inactive.AddComponent<Controller>();
        inactive.SetActive(false);
        var disabled = new GameObject("Disabled").AddComponent<Controller>();
        disabled.Enabled = false;
        var wanted = new GameObject("Wanted").AddComponent<Controller>();
        Assert.Same(wanted, f.Engine.FindFirst<Controller>());
        Assert.Same(wanted, Controller.Instance);
    }
}
