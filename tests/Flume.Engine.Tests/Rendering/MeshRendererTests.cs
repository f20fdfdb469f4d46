using System.Numerics;
using Flume.Engine.Rendering;

namespace Flume.Engine.Tests.Rendering;

public class MeshRendererTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)] // no fade set: drawn whole even at the lens
    [InlineData(1.5f, 4f, 0f, 0f)]
    [InlineData(1.5f, 4f, 1.5f, 0f)] // not drawn up to x
    [InlineData(1.5f, 4f, 2.75f, 0.5f)]
    [InlineData(1.5f, 4f, 4f, 1f)]
    [InlineData(1.5f, 4f, 30f, 1f)]
    [InlineData(2f, 2f, 2.01f, 1f)] // no fade range: hidden, then whole
    public void A_near_fade_hides_the_mesh_at_the_lens_and_brings_it_in_over_its_range(float hide, float whole, float distance, float expected)
    {
        var world = new World(1);
        var renderer = world.CreateObject("Prop").AddComponent<MeshRenderer>();
        renderer.NearFade = new Vector2(hide, whole);
        Assert.Equal(expected, renderer.NearFadeAlpha(distance), 3);
    }
}
