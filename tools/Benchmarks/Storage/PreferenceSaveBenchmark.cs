using System;
using System.Globalization;
using System.IO;
using BenchmarkDotNet.Attributes;
using Nimbrel.Engine.Storage;

namespace Nimbrel.Benchmarks.Storage;

/// <summary>
/// One save of a store the size of a long-played profile (40 keys of every type), as an achievement unlock makes it
/// mid-run: one value changed, then the whole file written through its temp file and flushed to disk. Once warm a
/// save should allocate nothing; its time is mostly the flush.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 30)]
public class PreferenceSaveBenchmark
{
    private DirectoryInfo? _folder;
    private PreferenceStore? _store;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("nimbrel-bench-");
        _store = PreferenceStore.Open(Path.Combine(_folder.FullName, "prefs.json"));
        for (var i = 0; i < 20; i++) _store.SetInt("int_" + i.ToString(CultureInfo.InvariantCulture), i * 1000);
        for (var i = 0; i < 12; i++) _store.SetFloat("float_" + i.ToString(CultureInfo.InvariantCulture), i / 7f);
        for (var i = 0; i < 8; i++) _store.SetString("string_" + i.ToString(CultureInfo.InvariantCulture), "访客-" + i);
        _store.Save();
    }

    [Benchmark]
    public bool Save()
    {
        _store!.SetInt("int_0", ++_value);
        return _store.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store?.Dispose();
        try { _folder?.Delete(recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
