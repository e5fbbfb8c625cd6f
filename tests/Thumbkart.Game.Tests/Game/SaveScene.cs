using Thumbkart.Platform;

namespace Thumbkart.Game.Tests.Game;

/// <summary>
/// Stands in for the game flow controller: holds the record and, at start, runs the opening steps the
/// controller runs (load, then mark the first opening and save).
/// </summary>
internal sealed class RecordHolder : Behaviour, ISaveDataOwner
{
    public SaveDataV1 datas { get; set; } = new();

    public bool runOpening = true;

    protected override void Start()
    {
        if (!runOpening)
            return;
        var save = GetComponent<SaveManager>()!;
        save.LoadDatas();
        if (!datas.applicationOpened)
        {
            datas.applicationOpened = true;
            save.SaveDatas();
        }
    }
}

/// <summary>One game's save manager and record holder on a save folder; several may share a folder in turn.</summary>
internal sealed class SaveScene : IDisposable
{
    public SaveScene(string folder, bool runOpening = true, int? skinCount = null, bool backgroundSaves = false)
    {
        Folder = folder;
        Engine = new Engine();
        Engine.SetService(new SaveLocation(folder));
        if (backgroundSaves)
            Engine.SetService(new BackgroundSaves());
        var root = new GameObject(Engine, "Game");
        Manager = root.AddComponent<SaveManager>();
        Holder = root.AddComponent<RecordHolder>();
        Holder.runOpening = runOpening;
        if (skinCount is { } n)
            Manager.ClampSkinSelection(n);
    }

    public string Folder { get; }
    public Engine Engine { get; }
    public SaveManager Manager { get; }
    public RecordHolder Holder { get; }
    public SaveDataV1 Datas => Holder.datas;
    public string SavePath => Path.Combine(Folder, SaveManager.FileName);
    public string BadPath => SavePath + SaveManager.BadFileSuffix;

    /// <summary>Runs the first frame, where the holder's start loads the record.</summary>
    public SaveScene Start()
    {
        Engine.Step(1f / 30f);
        return this;
    }

    public SaveDataV1 ReadFile() => SaveFileFormat.Read(File.ReadAllBytes(SavePath));

    public IEnumerable<LogEntry> Errors => Engine.Log.Entries.Where(e => e.Level == LogLevel.Error);

    public IEnumerable<LogEntry> Warnings => Engine.Log.Entries.Where(e => e.Level == LogLevel.Warning);

    public void Dispose() => Engine.Dispose();
}
