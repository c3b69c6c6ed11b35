/*
 * Checks how NullAudioBackend records one-shot plays: a bounded list of recent records beside a
 * total that keeps counting. One test compares kept and counted plays around the limit, the other
 * measures that plays after the first allocate no memory on the thread.
 */
using System;
using Nimbrel.Engine.Audio;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Audio;

public sealed class NullAudioBackendTests : IDisposable
{
    private readonly TestHost _host = TestHost.Empty();
    private readonly AudioClip _blip = AudioClip.Create("Blip", new float[100]);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(4, 3, 3)]
    [InlineData(4, 5, 3)] // the oldest half went when the record was full
    [InlineData(NullAudioBackend.RecordLimit, 10, 10)]
    public void It_keeps_the_latest_records_up_to_its_limit_and_counts_them_all(int limit, int plays, int kept)
    {
        var backend = new NullAudioBackend(limit);
        for (var i = 0; i < plays; i++) backend.PlayOneShot(_blip, 0.5f, 1f);
        Assert.Equal((kept, plays), (backend.Played.Count, backend.TotalPlayed));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(64)]
    public void Recording_past_the_limit_allocates_nothing(int limit)
    {
        var backend = new NullAudioBackend(limit);
        backend.PlayOneShot(_blip, 1f, 1f); // first call out of the way
        var before = ThreadAllocations.Begin();
        // At a limit of 64 this makes 202 more plays, enough to fill the record and drop its older
        // half several times; a limit of 0 still gets 10.
        for (var i = 0; i < 3 * limit + 10; i++) backend.PlayOneShot(_blip, 1f, 1f);
        Assert.Equal(0, ThreadAllocations.Since(before));
    }
}
