using BenchmarkDotNet.Attributes;
using Thumbkart.Game;
using Thumbkart.Platform;

namespace Thumbkart.Benchmarks.Game;

/// <summary>
/// One <see cref="SaveManager.SaveDatas"/>: the game writes its save on every coin picked up, so the bytes one
/// call allocates land in the race frames. The record is the one a player has after a few levels.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveBenchmarks
{
    private string folder = "";
    private Engine engine = null!;
    private SaveManager save = null!;
    private RecordOwner owner = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "thumbkart-save-bench-" + Guid.NewGuid().ToString("N"));
        engine = new Engine(seed: 1);
        var go = new GameObject(engine, "Game");
        owner = go.AddComponent<RecordOwner>();
        save = go.AddComponent<SaveManager>();
        save.owner = owner;
        save.dataFolder = folder;
        save.LoadDatas();
        owner.datas.level = 12;
        owner.datas.characterSkinUnlocked.Add("Tobin_Red");
        owner.datas.characterSkinUnlocked.Add("Tobin_Gold");
        owner.datas.applicationOpened = true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engine.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void SaveDatas()
    {
        owner.datas.currency += 10;
        save.SaveDatas();
    }

    public sealed class RecordOwner : Behaviour, ISaveDataOwner
    {
        public SaveDataV1 datas { get; set; } = new();
    }
}
