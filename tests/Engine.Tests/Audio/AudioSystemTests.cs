/*
 * Checks that an audio system belongs to one world and that the host's frame loop drives its
 * backend. A world gets its system through Attach or, failing that, from the first call of Of;
 * after either one, a further Attach throws.
 */
using HaulRoad.Engine.Audio;
using HaulRoad.Engine.Scene;

namespace HaulRoad.Engine.Tests.Audio;

public sealed class AudioSystemTests
{
    [Fact]
    public void EachWorldHasItsOwnBackendAndGetsItOnlyOnce()
    {
        var first = new World();
        var second = new World();
        var recording = new RecordingAudioBackend();

        var attached = AudioSystem.Attach(first, recording);

        Assert.Same(attached, AudioSystem.Of(first));
        Assert.Same(recording, AudioSystem.Of(first).Backend);
        // This first Of call settles the second world on a silent backend, which is why the later
        // Attach to it throws too.
        Assert.IsType<NullAudioBackend>(AudioSystem.Of(second).Backend);
        Assert.False(AudioSystem.Of(second).HasDevice);
        Assert.Throws<InvalidOperationException>(() => AudioSystem.Attach(first, new NullAudioBackend()));
        Assert.Throws<InvalidOperationException>(() => AudioSystem.Attach(second, new NullAudioBackend()));
    }

    [Fact]
    public void TheBackendIsSteppedOnceAFrame()
    {
        var (host, backend) = AudioTestKit.NewHost();

        host.StepFrames(3);

        Assert.Equal(3, backend.PathsOf("Update").Count);
    }
}
