using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Timing;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Menus;

/// <summary>
/// Imports an audio file dropped on the window: the work runs on the import scheduler (its own
/// thread), the frame loop only follows its progress on <see cref="ImportProgressView"/>, and the new
/// song joins the song table once it is stored. One import at a time; a drop meanwhile is told so.
/// </summary>
public sealed class SongDropImport : Component
{
    /// <summary>The difficulty of a dropped song: the middle of the five stars.</summary>
    public const int Stars = 3;

    private SongImportJob? _job;
    private Runtime? _runtime;

    /// <summary>The import under way, or null.</summary>
    public SongImportJob? Job => _job;

    protected override void Awake()
    {
        _runtime = Runtime.Current;
        _runtime.FilesDropped += OnFilesDropped;
    }

    protected override void OnDestroy()
    {
        _runtime?.FilesDropped -= OnFilesDropped;
        _job?.Cancel();
        _job = null;
    }

    protected override void Update()
    {
        if (_job is not { } job)
        {
            return;
        }

        if (!job.IsDone)
        {
            View?.ShowProgress(job.FileName, job.Latest);
            return;
        }

        _job = null;
        if (job.Entry is { } entry)
        {
            CommonManager.Instance.AddImportedSong(entry.Id);
            var title = entry.Title;
            View?.ShowResult(() => GameText.Format("import.done", title), null);
        }
        else if (job.Error is { } reason)
        {
            Log.Warning($"Import of {job.FileName}: {reason}");
            var file = job.FileName;
            View?.ShowResult(() => GameText.Format("import.failed", file), reason);
        }
    }

    // The panel is made once and hidden between imports.
    private static ImportProgressView? View => ImportProgressView.Open();

    private void OnFilesDropped(IReadOnlyList<string> paths)
    {
        if (paths.Count == 0)
        {
            return;
        }

        if (_job is not null)
        {
            View?.ShowResult(() => GameText.Get("import.busy"), null);
            return;
        }

        var songs = ImportedSongs.Current;
        if (songs.Worker is not { } worker)
        {
            View?.ShowResult(() => GameText.Get("import.unavailable"), null);
            return;
        }

        // One file per drop: the player sees one song's progress at a time.
        var path = paths[0];
        int id;
        try
        {
            id = songs.Store.NextId(CommonManager.Instance.HighestShippedSongId);
        }
        catch (Exception exception) when (exception is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            var name = Path.GetFileName(path);
            View?.ShowResult(() => GameText.Format("import.failed", name), exception.Message);
            return;
        }

        var request = new SongImportRequest(path, id, Stars, null, new DateTimeOffset(WallClock.UtcNow));
        _job = new SongImportJob(songs.Store, worker, request);
        View?.ShowProgress(_job.FileName, _job.Latest);
        songs.Scheduler.Run(_job.Run);
    }
}

/// <summary>
/// One import handed to another thread: it reports progress there, and the frame loop reads the
/// latest report and the outcome here. Every member but <see cref="Run"/> is for the main thread.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A cancellation source without a timer holds nothing but memory, and the work's thread may read it until it ends.")]
public sealed class SongImportJob : IProgress<SongImportProgress>
{
    private readonly ImportedSongStore _store;
    private readonly ISongImportWorker _worker;
    private readonly SongImportRequest _request;
    private readonly CancellationTokenSource _cancel = new();
    private readonly Lock _gate = new();
    private readonly List<SongImportProgress> _reports = [];
    private SongImportProgress _latest = new(SongImportStage.Reading, 0);
    private volatile bool _done;

    public SongImportJob(ImportedSongStore store, ISongImportWorker worker, SongImportRequest request)
    {
        _store = store;
        _worker = worker;
        _request = request;
        FileName = Path.GetFileName(request.Path);
    }

    public string FileName { get; }

    public bool IsDone => _done;

    /// <summary>The stored song, once done and it worked.</summary>
    public ImportedSongEntry? Entry { get; private set; }

    /// <summary>Why it failed, once done and it did not.</summary>
    public string? Error { get; private set; }

    public SongImportProgress Latest
    {
        get
        {
            lock (_gate)
            {
                return _latest;
            }
        }
    }

    /// <summary>Every report so far, in order.</summary>
    public IReadOnlyList<SongImportProgress> Reports
    {
        get
        {
            lock (_gate)
            {
                return [.. _reports];
            }
        }
    }

    public void Report(SongImportProgress value)
    {
        lock (_gate)
        {
            _latest = value;
            _reports.Add(value);
        }
    }

    public void Cancel() => _cancel.Cancel();

    /// <summary>The work itself, on the scheduler's thread.</summary>
    public void Run()
    {
        try
        {
            Entry = SongImportRun.Run(_store, _worker, _request, this, lockForWrite: null, _cancel.Token);
        }
        catch (OperationCanceledException)
        {
            Error = "cancelled";
        }
        catch (Exception exception) when (exception is SongImportException or IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            Error = exception.Message.ReplaceLineEndings(" ");
        }
        catch (Exception exception)
        {
            // An importer's own fault must not take the game down with it; the player sees a line, the log the rest.
            Error = exception.Message.ReplaceLineEndings(" ");
            Log.Error($"Import of {FileName} failed unexpectedly: {exception}");
        }
        finally
        {
            _done = true;
        }
    }
}
