/*
 * Makes the small scene templates one at a time in a fresh ContentScene, whose Make already fails
 * on a logged error or warning, and then looks at the node tree it gets back. Effects are
 * simulated by hand from birth to death, scene parts are searched for meshes, and the ford and the
 * gate for their trigger boxes.
 */
using HaulRoad.Engine.Physics;
using HaulRoad.Engine.Rendering;

namespace HaulRoad.Game.Tests.Content;

public sealed class EffectAndPartTests
{
    [Theory]
    [InlineData("Prefabs/Scene/Ribbon")]
    [InlineData("Prefabs/Scene/SplashWater")]
    [InlineData("Prefabs/Scene/DropSmoke")]
    [InlineData("Prefabs/Scene/TruckUpLight")]
    public void EffectsArePooledOneShotParticleSystemsThatFinish(string path)
    {
        var scene = new ContentScene();
        var effect = scene.Make(path);

        var systems = effect.GetComponentsInChildren<ParticleSystem>();
        // Assert.All passes on an empty list, so this line is what makes a template without
        // particle systems fail.
        Assert.NotEmpty(systems);
        Assert.All(systems, s => Assert.False(s.Looping));
        Assert.All(systems, s => Assert.True(s.PlayOnAwake, "a pooled effect replays when it is shown again"));

        // Five seconds (the pool's wait) is enough for every particle to be gone.
        foreach (var s in systems)
        {
            // Half a second on its own shows that particles come out at all; the 45 steps of 0.1 s
            // after it bring the total to 0.5 + 4.5 = 5 s.
            s.Simulate(0.5f);
            Assert.True(s.ParticleCount > 0, $"{path}: {s.Node.Name} emits nothing");
            for (int i = 0; i < 45; i++)
            {
                s.Simulate(0.1f);
            }

            Assert.False(s.IsAlive, $"{path}: {s.Node.Name} still alive after 5 s");
        }
    }

    [Theory]
    [InlineData("Prefabs/Scene/FinishArch")]
    [InlineData("Prefabs/Scene/Platform")]
    [InlineData("Prefabs/Scene/Turntable")]
    [InlineData("Prefabs/Scene/LowGate")]
    [InlineData("Prefabs/Scene/Ford")]
    [InlineData("Prefabs/Scene/Bird0")]
    [InlineData("Prefabs/Scene/Bird1")]
    [InlineData("Prefabs/Scene/Bird2")]
    public void ScenePartsInstantiateAndDrawSomething(string path)
    {
        var scene = new ContentScene();
        var part = scene.Make(path);
        Assert.NotEmpty(part.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void TheFordSplashIsATriggerTaggedWaterAndTheGateCeilingATrigger()
    {
        var scene = new ContentScene();
        var splash = scene.Make("Prefabs/Scene/Ford").Find("Splash")!;
        Assert.Equal("Water", splash.Tag);
        Assert.True(splash.GetComponent<BoxCollider>()!.IsTrigger);
        var ceiling = scene.Make("Prefabs/Scene/LowGate").Find("Ceiling")!.GetComponent<BoxCollider>()!;
        Assert.True(ceiling.IsTrigger);
    }
}
