using Thumbkart.Platform;
using Thumbkart.Platform.Persistence;

namespace Thumbkart.Game;

/// <summary>
/// Reads the save record from "gamesave.dat" and writes it back. The record itself lives with the
/// <see cref="owner"/> (the game flow controller); this component only ever goes through
/// <see cref="ISaveDataOwner.datas"/>.
/// </summary>
/// <remarks>
/// The folder is, in order: <see cref="dataFolder"/> when set, the engine's <see cref="SaveLocation"/>
/// service, or the player's per-user data folder. Writes go to a temporary file that is then moved over
/// the old save, so a crash or a full disk mid-write leaves the previous save whole. A file that is
/// there but cannot be used is moved aside as "gamesave.dat.bad" (or the next free numbered name) and
/// the game starts from the defaults; values a damaged or hand-edited file could carry that would break
/// the game are brought into range as the record is loaded.
/// </remarks>
public sealed class SaveManager : Behaviour
{
    public const string FileName = "gamesave.dat";
    public const string GameFolderName = "Thumbkart";
    public const string BadFileSuffix = ".bad";
    public const string DefaultSkinName = "Tobin_Base";

    private string path = "";
    private AtomicFile? file;
    private readonly SaveFileFormat.Writer writer = new();
    private BackgroundWriter? background;
    private bool backgroundLooked;
    private string? folder;
    private bool awake;
    private int characterSkinCount;

    // Set when a file that could not be read could not be moved aside either: writing now would
    // replace the player's file, so saves stop until the next start.
    private bool savesSuspended;

    /// <summary>
    /// Whose <c>datas</c> is loaded and saved. When unset, the first <see cref="ISaveDataOwner"/> behaviour
    /// of the engine is taken (the game flow controller).
    /// </summary>
    public ISaveDataOwner? owner;

    /// <summary>The save folder; setting it rebuilds the file's path. Null: the location service or the OS default.</summary>
    public string? dataFolder
    {
        get => folder;
        set
        {
            folder = value;
            if (awake)
                BuildPath();
        }
    }

    /// <summary>Full path of the save file, built at creation.</summary>
    public string FilePath => path;

    protected override void Awake()
    {
        awake = true;
        BuildPath();
    }

    /// <summary>
    /// Puts the defaults into the owner's record, then replaces it whole by the record in the save file,
    /// or, when there is no usable file, writes the defaults so that the file exists from now on.
    /// </summary>
    public void LoadDatas()
    {
        var o = Owner();
        if (o is null)
            return;

        InitDefaultValues();

        if (!File.Exists(path))
        {
            SaveDatas();
            return;
        }

        SaveDataV1 read;
        try
        {
            read = SaveFileFormat.Read(SafeFile.ReadAllBytesBounded(path, SaveFileFormat.MaxFileBytes));
        }
        catch (Exception e)
        {
            // Whatever went wrong, the file is of no use to this run; it is kept, never lost.
            KeepBadFile(e.Message);
            return;
        }

        Mend(read);
        o.datas = read;
    }

    /// <summary>Writes the owner's record to the save file at once. A failure is logged; callers carry on.</summary>
    public void SaveDatas()
    {
        var o = Owner();
        if (o is null || savesSuspended)
            return;

        ReportBackgroundError();
        try
        {
            // The same bytes and the same temporary-then-move as SafeFile.WriteAllBytesAtomic, without
            // building a path or a buffer on every coin.
            file ??= new AtomicFile(path);
            var bytes = writer.Write(o.datas);
            if (!backgroundLooked)
            {
                backgroundLooked = true;
                if (Engine.TryGetService<BackgroundSaves>() is not null)
                    background = new BackgroundWriter();
            }

            if (background is { } worker)
                worker.Write(file, bytes);
            else
                file.Write(bytes);
        }
        catch (Exception e)
        {
            Log.Error("Error during backup: " + e);
        }
    }

    /// <summary>Waits until the file holds the last record saved (with <see cref="BackgroundSaves"/>; at once otherwise).</summary>
    public void Flush()
    {
        background?.Flush();
        ReportBackgroundError();
    }

    protected override void OnDestroy()
    {
        Flush();
        background?.Dispose();
        background = null;
        // A save asked for after this (another object's end) is written at once: no thread is left to wait for.
        backgroundLooked = true;
    }

    private void ReportBackgroundError()
    {
        if (background?.TakeError() is { } e)
            Log.Error("Error during backup: " + e);
    }

    /// <summary>
    /// Called by the skin catalogue once it knows how many drivers there are: a selected driver outside
    /// the catalogue goes back to the first one, now and in every later load.
    /// </summary>
    public void ClampSkinSelection(int characterSkinCount)
    {
        this.characterSkinCount = Math.Max(0, characterSkinCount);
        // The catalogue may ask before any record is loaded; the count is then used by the load.
        var record = Owner(reportMissing: false)?.datas;
        if (record is not null)
            MendSelection(record);
    }

    private void InitDefaultValues()
    {
        var o = Owner()!;
        var record = o.datas;
        if (record is null)
        {
            record = new SaveDataV1();
            o.datas = record;
        }
        record.level = 1;
        record.currency = 0;
        record.vibrationOff = false;
        record.characterSkinSelected = 0;
        record.characterSkinUnlocked = [DefaultSkinName];
        record.applicationOpened = false;
    }

    private void BuildPath()
    {
        string? chosen = folder ?? Engine.TryGetService<SaveLocation>()?.Folder;
        path = Path.Combine(DataFolder.Resolve(GameFolderName, chosen), FileName);
        file = null;
    }

    private ISaveDataOwner? Owner(bool reportMissing = true)
    {
        // Built at creation; an object created inactive has not been created yet when first asked.
        if (path.Length == 0)
            BuildPath();
        // An owner destroyed with its scene is looked up again rather than written through.
        if (owner is EngineObject gone && !gone.IsAlive())
            owner = null;
        owner ??= Engine.FindObjectOfType<ISaveDataOwner>(includeInactive: true);
        if (owner is null && reportMissing)
            Log.Error($"The save manager has no record to work on: no {nameof(ISaveDataOwner)} in the scene and none set.");
        return owner;
    }

    private void KeepBadFile(string reason)
    {
        string keptAs;
        try
        {
            keptAs = SafeFile.MoveAside(path, BadFileSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            savesSuspended = true;
            Log.Error($"The save file \"{path}\" cannot be read ({reason}) and cannot be moved aside ({e.Message}). " +
                "The game starts from the defaults and will not save until the next start, so that the file is not replaced.");
            return;
        }

        Log.Error($"The save file \"{path}\" cannot be read: {reason} It is kept as \"{keptAs}\"; the game starts from the defaults.");
        // As on a first start: the file exists again from now on.
        SaveDatas();
    }

    private void Mend(SaveDataV1 record)
    {
        if (record.level < 1)
        {
            Log.Warning($"The save file \"{path}\" holds level {record.level}; the game plays level 1.");
            record.level = 1;
        }

        if (record.characterSkinUnlocked is null)
        {
            Log.Warning($"The save file \"{path}\" holds no list of unlocked drivers; it starts empty.");
            record.characterSkinUnlocked = [];
        }
        else if (record.characterSkinUnlocked.Contains(null!))
        {
            Log.Warning($"The save file \"{path}\" lists unlocked drivers without a name; they are dropped.");
            record.characterSkinUnlocked.RemoveAll(name => name is null);
        }

        MendSelection(record);
    }

    private void MendSelection(SaveDataV1 record)
    {
        int selected = record.characterSkinSelected;
        bool outside = selected < 0 || (characterSkinCount > 0 && selected >= characterSkinCount);
        if (!outside)
            return;
        Log.Warning($"The selected driver {selected} is not in the catalogue; the first driver is selected.");
        record.characterSkinSelected = 0;
    }
}

/// <summary>
/// Writes save files on a thread of its own, the latest record first: a record saved while the one before is
/// still being written replaces any that waited. The bytes are copied into one of two buffers that are handed
/// back and forth, so a save (on every coin) allocates nothing once both have grown.
/// </summary>
internal sealed class BackgroundWriter : IDisposable
{
    private readonly object gate = new();
    private readonly ManualResetEventSlim idle = new(true);
    private readonly SemaphoreSlim wake = new(0);
    private readonly Thread thread;
    private byte[] waiting = new byte[256];
    private byte[] writing = new byte[256];
    private int waitingLength;
    private AtomicFile? waitingFile;
    private Exception? error;
    private bool stop;

    public BackgroundWriter()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
        thread.Start();
    }

    /// <summary>Queues <paramref name="bytes"/> for <paramref name="file"/>, replacing what waited.</summary>
    public void Write(AtomicFile file, ReadOnlySpan<byte> bytes)
    {
        lock (gate)
        {
            if (waiting.Length < bytes.Length)
                waiting = new byte[Math.Max(bytes.Length, waiting.Length * 2)];
            bytes.CopyTo(waiting);
            waitingLength = bytes.Length;
            var wasWaiting = waitingFile is not null;
            waitingFile = file;
            idle.Reset();
            if (!wasWaiting)
                wake.Release();
        }
    }

    /// <summary>Blocks until everything queued is on the disk (or failed).</summary>
    public void Flush() => idle.Wait();

    /// <summary>The last write's failure, once.</summary>
    public Exception? TakeError()
    {
        lock (gate)
        {
            var e = error;
            error = null;
            return e;
        }
    }

    private void Run()
    {
        while (true)
        {
            wake.Wait();
            AtomicFile file;
            int length;
            lock (gate)
            {
                if (stop)
                    return;
                if (waitingFile is null)
                    continue;
                file = waitingFile;
                length = waitingLength;
                (waiting, writing) = (writing, waiting);
                waitingFile = null;
            }

            try
            {
                file.Write(writing.AsSpan(0, length));
            }
            catch (Exception e)
            {
                lock (gate)
                    error = e;
            }

            lock (gate)
            {
                if (waitingFile is null)
                    idle.Set();
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
            stop = true;
        wake.Release();
        thread.Join();
        idle.Dispose();
        wake.Dispose();
    }
}
