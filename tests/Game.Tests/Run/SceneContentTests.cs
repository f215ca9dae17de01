/*
 * Checks two sharing rules of the built scene: men whose hair has the same colour hold the very
 * same Material object, and Shapes.Mat returns one object per distinct look. HairOf fetches the
 * material that the first test compares by reference, while the second test needs no run and asks
 * Shapes.Mat directly.
 */
using TressRun.Platform;
using TressRun.Scenes.Game;

namespace TressRun.Game.Tests.Run;

public sealed class SceneContentTests
{
    static Material HairOf(Transform man)
    {
        // objmanList also holds men that the layout leaves switched off, so inactive objects must
        // be searched too, or the lookup would throw for them.
        foreach (MeshRenderer r in man.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.GameObject.Name == "Hair") return r.Material;
        throw new InvalidOperationException("no hair on " + man.Name);
    }

    [Fact]
    public void Men_of_one_hair_colour_share_one_material_and_the_crowd_layer_ignores_itself_in_the_scene()
    {
        using var run = new RunFixture();
        Transform[] men = run.Manager.objmanList;
        var byColour = new Dictionary<Color, Material>();
        foreach (Transform man in men)
        {
            Material hair = HairOf(man);
            if (byColour.TryGetValue(hair.Color, out Material? first)) Assert.Same(first, hair);
            else byColour[hair.Color] = hair;
            Assert.Equal(CrowdBuilder.CrowdLayer, man.GameObject.Layer);
        }
        Assert.Equal(4, byColour.Count);
        Assert.Equal(4, byColour.Values.Select(m => m.Name).Distinct().Count());
        Assert.True(PhysicsWorld.Of(run.Engine).IgnoresLayers(CrowdBuilder.CrowdLayer, CrowdBuilder.CrowdLayer));
    }

    [Fact]
    public void A_shared_material_is_told_apart_by_its_gloss_as_well_as_its_colour()
    {
        // The name stays the same throughout: matte and glossy differ in gloss alone, matte and
        // red in colour alone.
        Material matte = Shapes.Mat("GlossCheck", 0x336699, 0.1f);
        Material glossy = Shapes.Mat("GlossCheck", 0x336699, 0.9f);
        Material red = Shapes.Mat("GlossCheck", 0xff0000, 0.1f);
        Assert.Equal(0.1f, matte.Gloss);
        Assert.Equal(0.9f, glossy.Gloss);
        Assert.NotSame(matte, red);
        Assert.Same(matte, Shapes.Mat("GlossCheck", 0x336699, 0.1f));
        Assert.Same(glossy, Shapes.Mat("GlossCheck", 0x336699, 0.9f));
    }
}
