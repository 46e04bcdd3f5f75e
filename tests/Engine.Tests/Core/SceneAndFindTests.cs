/*
 * Checks how objects live in scenes, how they are looked up and how a child's transform follows
 * its parent. The scene test registers builder callbacks, starts one scene and lets a component
 * ask for another, reading the order of events from a shared trace list. The remaining tests take
 * a ready engine from CoreFixture, build a small hierarchy and compare search results or
 * positions. World positions are checked against values worked out from the parent's position,
 * scale and rotation.
 */
using System.Numerics;
using Hopscape.Engine.Headless;
using Hopscape.Engine.Objects;

namespace Hopscape.Engine.Tests.Core;

public class SceneAndFindTests
{
    /// <summary>
    /// Asks for the scene load from inside its own update, then clears the field so that the
    /// request is made once; the scene itself changes only after the frame's updates.
    /// </summary>
    private sealed class Loader : TracedComponent
    {
        public string? load;
        public override void OnUpdate() { if (load != null) { Engine.Scenes.Load(load); load = null; } }
    }

    [Fact]
    public void A_scene_loads_at_the_end_of_the_frame_and_survivors_stay()
    {
        using var engine = new GameEngine(new HeadlessBackend());
        var trace = new List<string>();
        int menuBuilds = 0;
        engine.Scenes.Register("Start", e =>
        {
            var service = e.CreateObject("Service");
            service.SurvivesSceneLoads = true;
            service.AddComponent(new TracedComponent { Trace = trace, TraceSteps = false });
            e.CreateObject("Splash").AddComponent(new Loader { Trace = trace, TraceSteps = false, load = "MenuScene" });
        });
        engine.Scenes.Register("MenuScene", e => { menuBuilds++; e.CreateObject("Menu").AddComponent(new TracedComponent { Trace = trace, TraceSteps = false }); });
        engine.Start("Start");
        // Drops what was recorded while the first scene was built, so the list compared below
        // holds the events of one frame only.
        trace.Clear();

        engine.RunFrame();
        // The splash still finished its frame in the old scene; the load happened after it.
        Assert.Equal(new[] { "Service:start", "Splash:start", "Splash:disable", "Splash:destroyed", "Menu:create", "Menu:enable" }, trace);
        Assert.Equal("MenuScene", engine.Scenes.Active.Name);
        Assert.NotNull(engine.Find("Service"));
        Assert.Null(engine.Find("Splash"));

        // Reloading runs the MenuScene builder a second time. The old Menu must be gone, leaving
        // one, and the surviving Service must not be doubled.
        engine.Scenes.Reload();
        engine.RunFrame();
        Assert.Equal(2, menuBuilds);
        Assert.Single(engine.Scenes.Active.Roots, r => r.Name == "Menu");
        Assert.Single(engine.Scenes.Active.Roots, r => r.Name == "Service");

        // An unregistered name costs only a log line: the frame completes and the current scene
        // stays active.
        engine.Scenes.Load("NoSuchScene");
        engine.RunFrame();
        Assert.Equal("MenuScene", engine.Scenes.Active.Name);
        Assert.Contains(engine.Log.Recent, l => l.Contains("\"NoSuchScene\" is not registered"));
    }

    [Fact]
    public void Objects_are_found_by_name_tag_and_child_path_and_only_while_active()
    {
        using var f = new CoreFixture();
        var gui = f.Engine.CreateObject("GUI");
        var pause = gui.CreateChild("PauseGUI");
        var button = pause.CreateChild("Resume");
        var coinA = f.Engine.CreateObject("coin");
        coinA.Tag = "Coin";
        var coinB = f.Engine.CreateObject("coin");
        coinB.Tag = "Coin";

        // FindChild walks a path that begins at the direct children, so the grandchild needs
        // "PauseGUI/Resume" and "Resume" alone gives null. FindDescendant searches deeper by bare
        // name.
        Assert.Same(button, gui.FindChild("PauseGUI/Resume"));
        Assert.Null(gui.FindChild("Resume"));
        Assert.Same(button, gui.FindDescendant("Resume"));
        Assert.Same(button, f.Engine.Find("Resume"));
        // Both coins carry the tag, and the one created first is returned.
        Assert.Same(coinA, f.Engine.FindWithTag("Coin"));
        Assert.Equal(2, f.Engine.FindAllWithTag("Coin").Count);

        // Resume itself is not switched off, but its parent is, and that hides it from the
        // engine-wide search. The path search from gui still reaches it.
        pause.SetActive(false);
        coinA.SetActive(false);
        Assert.Null(f.Engine.Find("Resume"));
        Assert.Same(button, gui.FindChild("PauseGUI/Resume"));
        Assert.Same(coinB, f.Engine.FindWithTag("Coin"));
        Assert.Single(f.Engine.FindAllWithTag("Coin"));
    }

    [Fact]
    public void A_child_follows_its_parent_in_position_rotation_scale_and_facing()
    {
        using var f = new CoreFixture();
        var parent = f.Engine.CreateObject("parent");
        var child = parent.CreateChild("child");
        parent.LocalPosition = new Vector3(10, 5, 0);
        child.LocalPosition = new Vector3(1, 0, -1);
        parent.LocalScale = new Vector3(2, 2, 1);
        // The child's offset is scaled and then added to the parent's position: 10 + 1·2 = 12, 5 +
        // 0·2 = 5, 0 + (-1)·1 = -1.
        Assert.Equal(new Vector3(12, 5, -1), child.Position);

        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn about z carries the scaled offset (2, 0) to (0, 2), which puts the child
        // at (10, 7).
        Assert.Equal(10f, child.Position.X, 4);
        Assert.Equal(7f, child.Position.Y, 4);

        // A half turn about y faces the other way: the child swaps sides.
        parent.LocalEulerAngles = new Vector3(0, 180, 0);
        // The scaled x offset of 2 becomes -2, so x is 10 - 2 = 8.
        Assert.Equal(8f, child.Position.X, 4);
        Assert.True(child.IsMirroredX);

        // Setting the world position has to solve for the local one through the mirrored, doubled
        // parent: 0 = 10 - 2·x gives x = 5.
        child.Position = new Vector3(0, 0, 0);
        Assert.Equal(Vector3.Zero, child.Position);
        Assert.Equal(5f, child.LocalPosition.X, 4);

        // Detaching recomputes the local position so the object stays put, and makes it a root of
        // the active scene.
        child.SetParent(null, keepWorldPosition: true);
        Assert.Equal(Vector3.Zero, child.Position);
        Assert.Contains(child, f.Engine.Scenes.Active.Roots);
    }

    [Fact]
    public void Instantiating_under_a_parent_places_the_object_at_the_world_position()
    {
        using var f = new CoreFixture();
        var parent = f.Engine.CreateObject("parent");
        parent.LocalPosition = new Vector3(4, 4, 0);
        // The given position is in world space even with a parent: (5, 6, 0) less the parent's (4,
        // 4, 0) leaves the local (1, 2, 0).
        var go = f.Engine.Instantiate(new Template("item", _ => { }), new Vector3(5, 6, 0), parent);
        Assert.Same(parent, go.Parent);
        Assert.Equal(new Vector3(5, 6, 0), go.Position);
        Assert.Equal(new Vector3(1, 2, 0), go.LocalPosition);
    }
}
