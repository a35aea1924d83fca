/*
 * Checks that a save which breaks off costs neither the previous file nor the values in memory.
 * Two tests plant a leftover temporary file by hand, named after the process that would have
 * written it, and look at what opening does with it. Others make saving fail, either through
 * TempStreamFilter, which slips a FailingStream between the store and its temporary file, or
 * through a data folder that cannot be written to. They then read the outcome from the store, from
 * _errors, which gathers the messages of all stores opened in the test, and from a second store
 * opened on the same path.
 */
using System.Diagnostics;
using Whirlback.Platform.Storage;

namespace Whirlback.Platform.Tests.Storage;

public sealed class SettingsStoreInterruptedSaveTests : IDisposable
{
    /// <summary>
    /// Breaks off inside the number, with both objects still open. Its 99 differs from the 10 in
    /// the real save, so a value taken from this text would be noticed.
    /// </summary>
    private const string HalfWritten = "{\n  \"version\": 1,\n  \"values\": {\n    \"coins\": 99";

    private readonly TempFolder _folder = new();
    private readonly StringWriter _errors = new();

    public void Dispose() => _folder.Dispose();

    private SettingsStore Open() => new(_folder.File("settings.json"), _errors);

    /// <summary>
    /// Leaves a good file with two values on disk before a test breaks something. "level" is there
    /// to show that a value the test does not change survives as well.
    /// </summary>
    private SettingsStore OpenWithCoins(int coins)
    {
        var store = Open();
        store.SetInt("coins", coins);
        store.SetInt("level", 4);
        return store;
    }

    [Fact]
    public void TempFileOfAKilledSave_IsIgnored_AndRemoved()
    {
        OpenWithCoins(10);
        // No process can have this id, so the save that left it is over.
        string leftover = _folder.Combine($"settings.json.tmp-{int.MaxValue}-0123abcd");
        File.WriteAllText(leftover, HalfWritten);

        var store = Open();

        Assert.Equal(10, store.GetInt("coins"));
        Assert.Equal(4, store.GetInt("level"));
        Assert.Equal(["settings.json"], _folder.FileNames());
        Assert.Empty(_errors.ToString());
    }

    [Fact]
    public void TempFileOfAnotherRunningProcess_IsLeftAlone()
    {
        OpenWithCoins(10);
        // Id 0 is skipped because the system can list an idle process under it, and the test's own
        // id because the file must belong to another process. The lowest id left is usually a
        // long-lived system process; if it ended before Open, its file would count as a leftover.
        int running = Process.GetProcesses().Select(p => p.Id).Where(id => id > 0 && id != Environment.ProcessId).Min();
        string theirs = _folder.Combine($"settings.json.tmp-{running}-0123abcd");
        File.WriteAllText(theirs, HalfWritten);

        Assert.Equal(10, Open().GetInt("coins"));
        Assert.True(File.Exists(theirs));
    }

    /// <summary>
    /// Two ways to break off: half of the data written, or none. UnauthorizedAccessException does
    /// not derive from IOException, so a store that caught only the latter would let the second
    /// case through to the game.
    /// </summary>
    [Theory]
    [InlineData(0.5, typeof(IOException))]
    [InlineData(0.0, typeof(UnauthorizedAccessException))]
    public void SaveThatFailsPartWay_KeepsThePreviousFile_AndTheNewValueInMemory(double fractionWritten, Type failure)
    {
        var store = OpenWithCoins(10);
        store.TempStreamFilter = file => new FailingStream(file, fractionWritten, failure);
        var written = new List<int>();
        // Subscribed after the two good saves, so only the 20 is seen. It is announced although
        // the save fails, since the value in memory did change.
        store.Written += (_, value) => written.Add(value);

        store.SetInt("coins", 20);

        Assert.Equal(20, store.GetInt("coins"));
        Assert.Equal([20], written);
        // The half-written temporary file is gone as well, so a failed save leaves nothing behind.
        Assert.Equal(["settings.json"], _folder.FileNames());
        string message = Assert.Single(Lines());
        Assert.Contains(_folder.File("settings.json"), message);
        Assert.Contains(FailingStream.Reason, message);

        var reloaded = Open();
        Assert.Equal(10, reloaded.GetInt("coins"));
        Assert.Equal(4, reloaded.GetInt("level"));
    }

    [Fact]
    public void FailingSaves_ReportOncePerRun_AndTheNextGoodSaveWritesEverything()
    {
        var store = OpenWithCoins(10);
        store.TempStreamFilter = file => new FailingStream(file, 0.5, typeof(IOException));

        // Three failing saves in a row give one message, so a full disk does not flood the log at
        // each change.
        store.SetInt("coins", 20);
        store.SetInt("level", 5);
        store.DeleteKey("level");
        Assert.Single(Lines());
        Assert.True(store.HasUnsavedChanges);

        store.TempStreamFilter = null;
        // One good save writes the whole state, not just the last change: coins 20 and lastLevel 2
        // arrive, and the deletion of "level" too, as the comparison of Values shows.
        store.SetInt("lastLevel", 2);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(store.Values, Open().Values);
        Assert.Equal(20, Open().GetInt("coins"));

        // The good save ended the first run of failures, so this failure starts a new one and is
        // reported again, which makes two messages in all.
        store.TempStreamFilter = file => new FailingStream(file, 0.5, typeof(IOException));
        store.SetInt("coins", 30);
        Assert.Equal(2, Lines().Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SaveIntoAFolderThatIsMissingOrNotAFolder_IsReported_AndDoesNotThrow(bool folderIsAFile)
    {
        string folder = _folder.Combine("data");
        if (folderIsAFile)
            File.WriteAllText(folder, "not a folder");
        string path = Path.Combine(folder, "settings.json");
        // Opening adds no message in either case: the one found at the end stands for all four
        // failed changes. A missing folder is not created by saving.
        var store = new SettingsStore(path, _errors);

        store.SetInt("coins", 7);
        store.SetInt("coins", 8);
        store.DeleteAll();
        store.SetInt("level", 1);

        Assert.Equal(1, store.GetInt("level"));
        string message = Assert.Single(Lines());
        Assert.Contains(path, message);
    }

    private string[] Lines() => _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Passes on part of what is written to the temporary file, then fails as a full or locked disk would.</summary>
    private sealed class FailingStream(Stream inner, double fractionWritten, Type failure) : Stream
    {
        /// <summary>
        /// Becomes the exception's message, and the test looks for it in the store's report to see
        /// that the cause is passed on.
        /// </summary>
        public const string Reason = "simulated failure of the disk";

        /// <summary>
        /// Both overloads end in the same failure, whichever one the store uses.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // The cast cuts off the fraction: with 0.5, 41 bytes pass on 20, and with 0.0 none. It
            // fails at the first write, so nothing later gets through.
            int passed = (int)(buffer.Length * fractionWritten);
            inner.Write(buffer[..passed]);
            // Pushes the part on before failing, so that a partly written file is really there to
            // be cleaned up.
            inner.Flush();
            // Needs an exception type with a constructor that takes one string, as both types in
            // the test data have.
            throw (Exception)Activator.CreateInstance(failure, Reason)!;
        }

        /// <summary>
        /// The members below give the picture of a write-only stream that cannot seek. Dispose is
        /// not passed on, so closing this wrapper leaves the inner stream open for its owner to
        /// close.
        /// </summary>
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
