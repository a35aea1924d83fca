using System.Diagnostics;
using System.Globalization;
using System.Text;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Platform.Storage;

/// <summary>The saved integer settings: one small file, loaded once, rewritten whole and atomically on every change.</summary>
/// <remarks>
/// Used from the game thread only. Nothing here throws at the game for a file problem: a file that cannot be read
/// is kept aside and play starts from the defaults; an entry that is not an integer costs only itself; a failed save
/// is reported and the values live on in memory. One store per file writes: the caller holds the folder's
/// <see cref="DataFolderLock"/>, and a run that cannot take it opens the file <see cref="ReadOnly"/>.
/// </remarks>
public sealed class SettingsStore
{
    private const string TempMarker = ".tmp-";
    private const string CorruptMarker = ".corrupt-";
    private const int MaxAsideCounter = 1000;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private const int ListedUnusedEntries = 3;

    private readonly SettingsFileContent _content;
    private readonly SortedDictionary<string, int> _values;
    private readonly IReadOnlyDictionary<string, int> _readOnlyValues;
    private readonly Action<string> _report;
    private readonly TimeProvider _time;
    private readonly string _directory;
    private readonly string _fileName;
    private readonly bool _inMemory;
    private readonly bool _writes;
    private bool _unsaved;

    public SettingsStore(string filePath, TextWriter? errors = null)
        : this(filePath, errors, TimeProvider.System)
    {
    }

    /// <summary>A store that reports each problem with its file as one message (the engine's log, in a run).</summary>
    public SettingsStore(string filePath, Action<string> report)
        : this(filePath, report, TimeProvider.System)
    {
    }

    internal SettingsStore(string filePath, TextWriter? errors, TimeProvider time)
        : this(filePath, (errors ?? Console.Error).WriteLine, time)
    {
    }

    private SettingsStore(string filePath, Action<string> report, TimeProvider time, bool writes = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _directory = Path.GetDirectoryName(FilePath) ?? throw new ArgumentException("The settings file needs a folder.", nameof(filePath));
        _fileName = Path.GetFileName(FilePath);
        if (_fileName.Length == 0)
            throw new ArgumentException("The settings path names a folder, not a file.", nameof(filePath));
        _report = report;
        _time = time;
        _writes = writes;

        if (_writes) RemoveAbandonedTempFiles();
        _content = Load();
        _values = _content.Values;
        _readOnlyValues = _values.AsReadOnly();
    }

    /// <summary>A store that keeps its values in memory only: for tests and for runs that must not touch the user's saves.</summary>
    public static SettingsStore InMemory() => new();

    /// <summary>
    /// The values saved at <paramref name="filePath"/>, changed in memory only: for a run that must not write the
    /// file (another run owns the folder, or the folder cannot be written). Nothing on disk is moved or removed.
    /// </summary>
    public static SettingsStore ReadOnly(string filePath, Action<string> report) => new(filePath, report, TimeProvider.System, writes: false);

    /// <summary>
    /// The values saved at <paramref name="filePath"/>, only looked at: nothing is kept aside, repaired or reported,
    /// and a file that cannot be read gives none. For a look ahead before the store itself is opened.
    /// </summary>
    public static IReadOnlyDictionary<string, int> Peek(string filePath)
    {
        try
        {
            string path = Path.GetFullPath(filePath);
            var found = SettingsFileReader.Read(path, Path.GetDirectoryName(path) ?? path, SettingsFileFormat.MaxFileBytes);
            if (found.Outcome == SettingsFileReader.Outcome.Read && SettingsFileFormat.TryRead(found.Bytes, out var content, out _))
                return content.Values;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
        return new Dictionary<string, int>();
    }

    private SettingsStore()
    {
        _inMemory = true;
        FilePath = "";
        _directory = "";
        _fileName = "";
        _report = _ => { };
        _time = TimeProvider.System;
        _content = new SettingsFileContent();
        _values = _content.Values;
        _readOnlyValues = _values.AsReadOnly();
    }

    /// <summary>True for a store that never touches the disk.</summary>
    public bool IsInMemory => _inMemory;

    /// <summary>True for a store that reads its file but never writes it (<see cref="ReadOnly"/>).</summary>
    public bool IsReadOnly => !_inMemory && !_writes;

    /// <summary>
    /// True when the file lacks a value held in memory: the last save failed (a read-only folder, a full disk), or
    /// a read-only store was changed. Progress made since is lost when the run ends.
    /// </summary>
    public bool HasUnsavedChanges => _unsaved;

    /// <summary>Raised after every <see cref="SetInt"/>, once the value is in memory and its save was tried.</summary>
    public event Action<string, int>? Written;

    public string FilePath { get; }

    /// <summary>A live, key-ordered view of the current values.</summary>
    public IReadOnlyDictionary<string, int> Values => _readOnlyValues;

    /// <summary>Lets tests wrap the temporary file's stream to make a save fail part-way.</summary>
    internal Func<Stream, Stream>? TempStreamFilter { get; set; }

    /// <summary>The names of the file's entries this game does not use, which every save writes back as they were.</summary>
    internal IReadOnlyList<string> KeptEntryNames => [.. _content.KeptValues.Keys, .. _content.KeptProperties.Select(p => p.Key)];

    public int GetInt(string key, int defaultValue = 0)
    {
        CheckKey(key);
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public bool HasKey(string key)
    {
        CheckKey(key);
        return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        CheckKey(key);
        _values[key] = value;
        _content.KeptValues.Remove(key);
        Save();
        Written?.Invoke(key, value);
    }

    public void DeleteKey(string key)
    {
        CheckKey(key);
        if (_values.Remove(key) | _content.KeptValues.Remove(key))
            Save();
    }

    /// <summary>Clears every value, the entries this game does not use too.</summary>
    public void DeleteAll()
    {
        _content.Clear();
        Save();
    }

    private static void CheckKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        try
        {
            StrictUtf8.GetByteCount(key);
        }
        catch (EncoderFallbackException)
        {
            // A lone surrogate cannot be written as JSON text; refuse it here rather than fail at every save.
            throw new ArgumentException("A settings key must be valid Unicode text.", nameof(key));
        }
    }

    private SettingsFileContent Load()
    {
        // No save yet is the first launch, not a fault. Anything else in its place (a folder, a pipe that would
        // block the start, a link out of the folder, a huge or unreadable file) cannot be used, like a corrupt one.
        var found = SettingsFileReader.Read(FilePath, _directory, SettingsFileFormat.MaxFileBytes);
        if (found.Outcome == SettingsFileReader.Outcome.Missing)
            return new SettingsFileContent();
        if (found.Outcome == SettingsFileReader.Outcome.Refused)
            return Unusable("the file " + found.Problem);
        if (!SettingsFileFormat.TryRead(found.Bytes, out var content, out string problem))
            return Unusable(problem);
        if (content.Unused.Count > 0)
            ReportUnused(content.Unused);
        return content;
    }

    private void ReportUnused(List<string> unused)
    {
        string listed = string.Join("; ", unused.Take(ListedUnusedEntries).Select(note => LogText.OneLine(note, 120)));
        string more = unused.Count > ListedUnusedEntries ? $"; and {unused.Count - ListedUnusedEntries} more" : "";
        string kept = unused.Count == 1
            ? "It stays in the file as written and is not used"
            : "They stay in the file as written and are not used";
        _report($"Saved settings \"{FilePath}\": {listed}{more}. {kept} (a setting reads as its default); every other value is used.");
    }

    private SettingsFileContent Unusable(string problem)
    {
        if (_writes) return SetAside(problem);
        _report(
            $"Saved settings \"{FilePath}\" could not be used ({LogText.OneLine(problem)}); " +
            "play starts from the defaults, and the file is left as it is.");
        return new SettingsFileContent();
    }

    // Keeps the unusable file under a new name, for the user or us to look at, and starts from the defaults.
    private SettingsFileContent SetAside(string problem)
    {
        string stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string basePath = FilePath + CorruptMarker + stamp;
        string? failure = null;

        for (int counter = 1; counter <= MaxAsideCounter; counter++)
        {
            string asidePath = counter == 1 ? basePath : $"{basePath}-{counter}";
            if (File.Exists(asidePath) || Directory.Exists(asidePath))
                continue;
            try
            {
                if (Directory.Exists(FilePath)) Directory.Move(FilePath, asidePath);
                else File.Move(FilePath, asidePath, overwrite: false);
                _report(
                    $"Saved settings \"{FilePath}\" could not be used ({LogText.OneLine(problem)}); " +
                    $"it is kept as \"{asidePath}\" and play starts from the defaults.");
                return new SettingsFileContent();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = Reason(e);
                // Another process may have taken the name between the check and the move: try the next one.
                if (!File.Exists(asidePath))
                    break;
            }
        }

        _report(
            $"Saved settings \"{FilePath}\" could not be used ({LogText.OneLine(problem)}), and could not be kept aside " +
            $"({failure ?? "every spare name is taken"}); play starts from the defaults, " +
            "and the file stays as it is until the next save replaces it.");
        return new SettingsFileContent();
    }

    // Writes the whole file beside the real one, flushes it to disk and swaps it in, so a kill at any moment
    // leaves either the old complete file or the new one; flushing the folder then makes the swap itself durable.
    private void Save()
    {
        if (_inMemory) return;
        if (!_writes)
        {
            _unsaved = true;
            return;
        }
        byte[] bytes = SettingsFileFormat.Write(_content);
        string tempPath = Path.Combine(
            _directory, $"{_fileName}{TempMarker}{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (var file = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                Stream target = TempStreamFilter?.Invoke(file) ?? file;
                target.Write(bytes);
                target.Flush();
                file.Flush(flushToDisk: true);
            }
            Commit(tempPath);
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tempPath);
            // One message per run of failures: a full disk must not flood the log at every change.
            if (!_unsaved)
            {
                _report(
                    $"Could not save settings to \"{FilePath}\" ({Reason(e)}); the values are kept for this session " +
                    "and every later change tries to save again.");
            }
            _unsaved = true;
        }
    }

    private void Commit(string tempPath)
    {
        if (File.Exists(FilePath))
        {
            try
            {
                File.Replace(tempPath, FilePath, destinationBackupFileName: null, ignoreMetadataErrors: true);
                FolderSync.Flush(_directory);
                return;
            }
            catch (FileNotFoundException) when (!File.Exists(FilePath))
            {
                // The old file went away between the check and the swap; fall through to a plain move.
            }
        }
        File.Move(tempPath, FilePath, overwrite: false);
        FolderSync.Flush(_directory);
    }

    // A temporary file is only ever half of an unfinished save; the real file is still the last complete one.
    // Files of a process that is still running are left alone: it may be saving right now.
    private void RemoveAbandonedTempFiles()
    {
        string prefix = _fileName + TempMarker;
        IEnumerable<string> candidates;
        try
        {
            candidates = Directory.EnumerateFiles(_directory, "*" + TempMarker + "*")
                .Where(path => Path.GetFileName(path).StartsWith(prefix, StringComparison.Ordinal))
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (string path in candidates)
        {
            string rest = Path.GetFileName(path)[prefix.Length..];
            int dash = rest.IndexOf('-');
            string owner = dash >= 0 ? rest[..dash] : rest;
            if (int.TryParse(owner, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && IsOtherLiveProcess(pid))
                continue;
            TryDelete(path);
        }
    }

    private static bool IsOtherLiveProcess(int pid)
    {
        if (pid == Environment.ProcessId)
            return false;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (Exception)
        {
            // Cannot tell: leave the file, it is ignored either way.
            return true;
        }
    }

    private static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind, it is ignored and removed at the next load.
        }
    }
}
