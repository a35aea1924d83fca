/*
 * Checks that one run at a time can claim a data folder, and that a refused claim says why.
 * TryTake returns null on refusal and tells a folder already in use from a lock file it cannot
 * use. The claims are tested against a second one in the same process, against another process
 * that is killed, and against a pipe in place of the file.
 */
using System.Diagnostics;
using Whirlback.Platform.Storage;

namespace Whirlback.Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void SecondClaim_IsRefusedAsInUse_UntilTheFirstIsReleased()
    {
        var first = DataFolderLock.TryTake(_folder.Path, out bool inUse, out string problem);
        Assert.NotNull(first);
        Assert.False(inUse, problem);

        Assert.Null(DataFolderLock.TryTake(_folder.Path, out inUse, out problem));
        Assert.True(inUse);
        Assert.Contains("another run", problem);

        first.Dispose();
        using var second = DataFolderLock.TryTake(_folder.Path, out _, out _);
        Assert.NotNull(second);
        // The second claim is still held here: both used the same file, and nothing else was left
        // in the folder.
        Assert.Equal([DataFolderLock.FileName], _folder.FileNames());
    }

    [Fact]
    public void ClaimOfAKilledProcess_EndsWithIt()
    {
        if (!OperatingSystem.IsLinux()) return;
        // flock(1) takes the same lock the game does and says when it holds it; --close keeps it in flock alone.
        var start = new ProcessStartInfo("flock") { RedirectStandardOutput = true };
        foreach (string arg in new[] { "--exclusive", "--close", _folder.File(DataFolderLock.FileName), "-c", "echo held; exec sleep 60" })
            start.ArgumentList.Add(arg);
        using var holder = Process.Start(start)!;
        // Waits until the other process reports that it holds the lock; without this the claim
        // below could come first and succeed.
        Assert.Equal("held", holder.StandardOutput.ReadLine());

        Assert.Null(DataFolderLock.TryTake(_folder.Path, out bool inUse, out _));
        Assert.True(inUse);

        // No code of the holder runs on a kill, so the lock can only be released by the system.
        holder.Kill(entireProcessTree: true);
        holder.WaitForExit();
        using var taken = DataFolderLock.TryTake(_folder.Path, out _, out string problem);
        Assert.True(taken is not null, problem);
    }

    [Fact]
    public void PipeUnderTheLocksName_IsRefusedAtOnce()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The mode is octal 666, read and write for everyone before the umask; mkfifo returns 0 on
        // success.
        Assert.Equal(0, mkfifo(_folder.File(DataFolderLock.FileName), 0x1b6));

        // Opening a pipe can wait for someone at its other end, so a claim that simply opened the
        // file might hang. The refusal must also not claim that another run is active.
        Assert.Null(DataFolderLock.TryTake(_folder.Path, out bool inUse, out string problem));
        Assert.False(inUse);
        Assert.Contains("in-use.lock is a named pipe (FIFO), not a regular file", problem);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}
