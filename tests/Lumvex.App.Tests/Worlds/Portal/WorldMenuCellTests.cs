/*
 * Exercises the two cell types that show a world in a list: each test builds a cell from
 * PortalTemplates, gives it a WorldData parsed from JSON, and reads its labels. Taps go through
 * the scripted finger that the constructor sets as the input source, so they reach OnClickCell by
 * way of the pointer and not by a direct call. Both tests tap a cell before it has a world, to
 * check that nothing is handed on.
 */
using System.Numerics;
using Lumvex.App.Service.Api;
using Lumvex.App.Tests.Shell;
using Lumvex.App.Worlds.Portal;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.Engine.Json;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Worlds.Portal;

/// <summary>The two world menu cells: what a world fills in, and taps through the pointer.</summary>
public sealed class WorldMenuCellTests : ShellTest
{
    readonly ScriptedInputSource finger = new();
    readonly GameObject canvas;

    public WorldMenuCellTests()
    {
        Engine.GetSystem<InputSystem>().Source = finger;
        canvas = Ui.Canvas("Test").GameObject;
    }

    static WorldData World(string json) => new(JsonValue.Parse(json));

    void Tap(GameObject go)
    {
        finger.Click(go.Rect.WorldBounds.Center);
        Step(3);
    }

    [Fact]
    public void A_menu_row_names_its_world_and_a_tap_hands_that_world_on_also_from_a_copy()
    {
        var row = PortalTemplates.BuildWorldMenuCell(canvas, 600);
        var copy = GameObject.Instantiate(row.GameObject, canvas).GetComponent<WorldMenuCell>()!;
        copy.Rect.AnchoredPosition = new Vector2(0, -200);
        var tapped = new List<int>();
        row.OnClickCell = w => tapped.Add(w.worldId);
        // The copy reports its id negated, so one list shows which cell's handler ran and in which
        // order: -4 from the copy, then 3 from the row.
        copy.OnClickCell = w => tapped.Add(-w.worldId);
        Step();

        // A row without a world passes nothing on.
        Tap(row.GameObject);
        Assert.Empty(tapped);

        row.data = World("""{"world_id":3,"name":"Lantern Hill"}""");
        copy.data = World("""{"world_id":4,"name":"Clover Cove"}""");
        Assert.Equal(("Lantern Hill", "Clover Cove"), (row.text.Text, copy.text.Text));
        Tap(copy.GameObject);
        Tap(row.GameObject);
        Assert.Equal([-4, 3], tapped);

        // The missing name must clear the label, which still holds "Lantern Hill" from the world
        // before.
        row.data = World("""{"world_id":5}""");
        Assert.Equal("", row.text.Text);
    }

    [Theory]
    [InlineData(1, "1 citizens")]
    [InlineData(0, "0 citizens")]
    [InlineData(40, "40 citizens")]
    public void A_creators_world_shows_its_name_and_citizens_without_a_singular_and_a_tap_hands_it_on(int members, string citizens)
    {
        var cell = PortalTemplates.BuildCreatorWorldCell(canvas, 600);
        WorldData? tapped = null;
        cell.OnClickCell = w => tapped = w;
        Step();
        Tap(cell.GameObject);
        Assert.Null(tapped);

        // With two dollar signs only double braces are filled in, so the JSON's own single braces
        // stay literal.
        cell.data = World($$"""{"world_id":2,"name":"Clover Cove","member_count":{{members}},"profile_path":""}""");
        Assert.Equal(("Clover Cove", citizens), (cell.name.Text, cell.citizens.Text));
        Tap(cell.GameObject);
        Assert.Equal(2, tapped!.worldId);
    }
}
