/*
 * Checks which objects outlive a scene load and which go with it, along with the dim and the
 * loading spinner laid over a canvas. The constructor resets the game's statics, registers two
 * scenes that each build just a Canvas, and loads A, so a test can find a canvas at once and load
 * B to force a change. Tests act on the components directly and then step the host, since creation
 * and removal are asserted only after a step has run.
 */
using System.Numerics;
using OrbitPop.Engine;
using OrbitPop.Game.Map;

namespace OrbitPop.Game.Tests.Map;

public class PersistenceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public PersistenceTests()
    {
        GameStatics.Reset();
        _host.RegisterScene("A", _ => new GameObject("Canvas").AddComponent<Canvas>());
        _host.RegisterScene("B", _ => new GameObject("Canvas").AddComponent<Canvas>());
        _host.LoadScene("A");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_container_keeps_its_children_across_loads_and_a_second_one_removes_itself()
    {
        var first = DontDestroyParentManager.Ensure();
        var kept = new GameObject("Kept");
        first.MakeChild(kept);
        // Adding the component directly, not through Ensure, is what produces a rival container.
        // After one step the rival must be gone while Instance still points at the first.
        var second = new GameObject("Another").AddComponent<DontDestroyParentManager>();
        _host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(first, DontDestroyParentManager.Instance);

        _host.LoadScene("B").Step();
        Assert.True(kept.transform.IsAlive);
        Assert.Equal(DontDestroyParentManager.ObjectName, kept.transform.parent!.gameObject.name);
    }

    [Fact]
    public void An_object_that_goes_with_the_scene_goes_at_the_next_load_even_under_the_container()
    {
        var parked = new GameObject("Parked");
        parked.AddComponent<DestroyWhenSceneChanged>();
        // The container alone would carry this object into scene B, so the test pits the two rules
        // against each other: DestroyWhenSceneChanged has to win, though not before the load.
        DontDestroyParentManager.Ensure().MakeChild(parked);
        _host.Step();
        Assert.True(parked.transform.IsAlive);
        _host.LoadScene("B").Step();
        Assert.False(parked.transform.IsAlive);
    }

    [Fact]
    public void The_dim_covers_the_canvas_in_front_fades_in_on_real_time_and_goes_with_the_scene()
    {
        var canvas = GameObject.Find("Canvas")!;
        // A sibling already on the canvas gives the index check below its meaning: the dim must
        // come after the button, not merely be the sole child.
        new GameObject("Button").transform.SetParent(canvas.transform, false);
        var adder = new GameObject("Adder").AddComponent<BackgroundAdder>();
        // With scaled time stopped, the fade can reach its full alpha only by running on unscaled
        // time.
        Time.timeScale = 0f;
        adder.AddBackground();
        var dim = adder.Background!;
        Assert.Equal(canvas.transform.childCount - 1, dim.transform.GetSiblingIndex());
        var image = dim.GetComponent<Image>()!;
        Assert.Equal(0f, image.color.a);
        _host.RunFor(BackgroundAdder.FadeInSeconds + 0.05f);
        Assert.Equal(BackgroundAdder.DefaultColor.a, image.color.a, 3);
        Assert.Equal(Vector2.Zero, dim.GetComponent<RectTransform>()!.sizeDelta);
        Time.timeScale = 1f;

        adder.RemoveBackground();
        _host.Step();
        Assert.False(dim.transform.IsAlive);
    }

    [Theory]
    [InlineData("Level Select Scene", SceneNames.Map)]
    [InlineData("LevelDesignNew", SceneNames.Map)]
    [InlineData("Game Scene", SceneNames.Game)]
    [InlineData("GameMain", SceneNames.Game)]
    [InlineData("Start Scene", SceneNames.Start)]
    public void Older_scene_names_resolve_to_the_same_scenes(string name, string scene) =>
        Assert.Equal(scene, SceneNames.Resolve(name));

    [Fact]
    public void The_loading_spinner_shows_over_the_dim_with_input_off_and_hides_again()
    {
        var canvas = GameObject.Find("Canvas")!;
        var raycaster = canvas.AddComponent<GraphicRaycaster>();
        var manager = new GameObject("Spinner Manager").AddComponent<LoadingSpinnerManager>();
        // The template is assigned before the first step, after which the manager must hold a
        // Spinner that exists but is inactive.
        manager.loadingSpinnerTemplate = new Prefab("Spinner", go => go.AddComponent<RectTransform>());
        _host.Step();
        Assert.False(manager.Spinner!.activeSelf);

        manager.ShowLoadingSpinner();
        Assert.True(manager.Spinner.activeSelf);
        // Showing adds both a dim and a spinner; the spinner has to be the last sibling, or the
        // dim would be drawn over it.
        Assert.Equal(canvas.transform.childCount - 1, manager.Spinner.transform.GetSiblingIndex());
        Assert.NotNull(GameObject.Find(BackgroundAdder.BackgroundName));
        Assert.False(raycaster.enabled);

        manager.HideLoadingSpinner();
        // The step lets the dim's removal take effect before Find looks for it by name.
        _host.Step();
        Assert.False(manager.Spinner.activeSelf);
        Assert.Null(GameObject.Find(BackgroundAdder.BackgroundName));
        Assert.True(raycaster.enabled);
        Assert.True(_host.Logged(LoadingSpinnerManager.ShowMessage) && _host.Logged(LoadingSpinnerManager.HideMessage));
    }
}
