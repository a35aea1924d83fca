/*
 * Checks GuardedFile against real file system entries, through its three ways in: TryReadAll,
 * TryOpenAppend and TryCreateOutput. The constructor lays out a small tree in a temporary folder,
 * with "data" as the guarded folder and "elsewhere" beside it as the place links must not reach.
 * Make then puts one entry at data/file, picked by the same text that labels the theory case, and
 * the test compares the result and the problem text with that case's row. Calls that could block
 * on a pipe go through Fifo.WithinAsync with a ten-second limit. On Windows the tests return
 * before they check anything.
 */
using Whirlback.Platform.Storage;

namespace Whirlback.Platform.Tests.Storage;

/// <summary>What stands at a path decides whether it is read: a regular file inside its folder, within its cap, and nothing else.</summary>
public sealed class GuardedFileTests : IDisposable
{
    /// <summary>
    /// In bytes. The text "at most 1000 are read" in Targets repeats this number, so the two change
    /// together.
    /// </summary>
    private const long Cap = 1000;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own tree
    /// and finds data/file still free.
    /// </summary>
    private readonly TempFolder _dir = new();
    private readonly string _folder;

    public GuardedFileTests()
    {
        _folder = _dir.Combine("data");
        Directory.CreateDirectory(_folder);
        Directory.CreateDirectory(_dir.Combine("elsewhere"));
        File.WriteAllText(_dir.Combine("elsewhere", "secret.txt"), "secret");
        File.WriteAllText(_dir.Combine("data", "plain.json"), "{}");
        // The pipe lies beside "data", not in it. A link to it is still reported as a pipe and not
        // as leading out, so the kind of the target decides the message there.
        Fifo.Make(_dir.Combine("pipe"));
    }

    // What stands at data/file, as made in the folder, and the problem that must be reported (null: it is read).
    public static TheoryData<string, string?> Targets => new()
    {
        { "a regular file", null },
        { "an empty file", null },
        { "a link to a file in the folder", null },
        { "a link to a FIFO", "is a named pipe (FIFO), not a regular file" },
        { "a FIFO", "is a named pipe (FIFO), not a regular file" },
        { "a link to /dev/zero", "is a character device, not a regular file" },
        { "a link to /dev/urandom", "is a character device, not a regular file" },
        { "a link to /proc", "is a kernel file (as in /proc or /sys), not a regular file" },
        { "a folder", "is a folder, not a file" },
        { "nothing", "does not exist" },
        { "a link that leads nowhere", "does not exist" },
        { "a file past the cap", "is 5000000000 bytes; at most 1000 are read" },
        { "a link to a file outside", "leads out of its folder (to " },
        { "a file in a linked folder outside", "leads out of its folder (to " },
    };

    /// <summary>
    /// The texts must match those in Targets and in the InlineData rows. The switch has no default,
    /// so a misspelled text makes nothing and the case behaves like "nothing".
    /// </summary>
    private string Make(string target)
    {
        string path = Path.Combine(_folder, "file");
        switch (target)
        {
            case "a regular file": File.WriteAllText(path, "[1]"); break;
            case "an empty file": File.WriteAllText(path, ""); break;
            // A relative link target is resolved from the folder that holds the link, so this one
            // leads to data/plain.json.
            case "a link to a file in the folder": File.CreateSymbolicLink(path, "plain.json"); break;
            case "a link to a FIFO": File.CreateSymbolicLink(path, _dir.Combine("pipe")); break;
            case "a FIFO": Fifo.Make(path); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            // Such a file presents itself as a regular file of size 0 and still yields content
            // when read, so neither its type nor its size gives it away.
            case "a link to /proc": File.CreateSymbolicLink(path, "/proc/self/status"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "nothing": break;
            case "a link that leads nowhere": File.CreateSymbolicLink(path, "gone.json"); break;
            case "a file past the cap":
                // SetLength sets the size without writing the content. 5,000,000,000 is beyond the
                // 32-bit range (2,147,483,647), so a length squeezed into an int would come out
                // wrong here.
                using (var sparse = File.Create(path)) sparse.SetLength(5_000_000_000);
                break;
            case "a link to a file outside": File.CreateSymbolicLink(path, "../elsewhere/secret.txt"); break;
            case "a file in a linked folder outside":
                // Here the last part of the path is an ordinary file and only the folder above it
                // is a link, so a look at the last part alone would miss the way out.
                Directory.CreateSymbolicLink(Path.Combine(_folder, "sub"), _dir.Combine("elsewhere"));
                path = Path.Combine(_folder, "sub", "secret.txt");
                break;
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public async Task Read_TakesOnlyARegularFileInsideItsFolder(string target, string? problem)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = Make(target);

        // Opening a FIFO for reading normally waits for a writer, and /dev/zero has no end, so a
        // wrong open or read would hang the run without this limit.
        var (read, bytes, said) = await Fifo.WithinAsync(_dir.Combine("pipe"), TimeSpan.FromSeconds(10), () =>
        {
            bool ok = GuardedFile.TryReadAll(path, Cap, _folder, out byte[] b, out string p);
            return (ok, b, p);
        });

        if (problem is null)
        {
            // The reported problem is passed as the assertion's message, so a refusal that was not
            // expected shows its reason.
            Assert.True(read, said);
            Assert.Equal(File.ReadAllBytes(path), bytes);
        }
        else
        {
            Assert.False(read);
            Assert.Empty(bytes);
            // Only the start is compared, because "leads out of its folder (to " goes on with a
            // path that differs with each temporary folder.
            Assert.StartsWith(problem, said);
        }
    }

    [Fact]
    public void Read_WithoutAFolder_FollowsLinksAnywhere_ButStillTakesOnlyRegularFiles()
    {
        if (OperatingSystem.IsWindows()) return;
        File.CreateSymbolicLink(_dir.Combine("data", "out"), _dir.Combine("elsewhere", "secret.txt"));
        // A null folder lifts the rule on where a link may lead, so the same kind of link that is
        // refused with _folder gives the 6 bytes of "secret" here. The rule on the kind of file
        // stays, as /dev/zero shows.
        Assert.True(GuardedFile.TryReadAll(_dir.Combine("data", "out"), Cap, folder: null, out byte[] bytes, out _));
        Assert.Equal("secret"u8.ToArray(), bytes);
        Assert.False(GuardedFile.TryReadAll("/dev/zero", Cap, folder: null, out _, out string problem));
        Assert.Equal("is a character device, not a regular file", problem);
    }

    [Theory]
    [InlineData("nothing", null)]
    [InlineData("a regular file", null)]
    [InlineData("a link to a FIFO", "is a named pipe (FIFO) or a socket, not a regular file")]
    [InlineData("a link to /dev/zero", "is a character device, not a regular file")]
    [InlineData("a link to a file outside", "leads out of its folder (to ")]
    [InlineData("a link that leads nowhere", "is a link that leads nowhere")]
    public void Append_MakesOrExtendsOnlyARegularFileInsideItsFolder(string target, string? problem)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = Make(target);
        // Content is read only where success is expected: File.Exists is also true for a link to
        // /dev/zero, and reading that would not end. For "nothing" the array is empty, for "a
        // regular file" it holds the 3 bytes of "[1]".
        byte[] before = File.Exists(path) && problem is null ? File.ReadAllBytes(path) : [];

        using (var stream = GuardedFile.TryOpenAppend(path, _folder, out string said))
        {
            if (problem is not null)
            {
                Assert.Null(stream);
                Assert.StartsWith(problem, said);
                return;
            }
            Assert.NotNull(stream);
            // A length of 3 for "[1]" shows that opening did not truncate the file. After the
            // write it must hold 5 bytes, "[1]+\n".
            Assert.Equal(before.Length, stream.Length);
            stream.Write("+\n"u8);
        }
        // Read only after the using block has closed the stream, so that buffered bytes have
        // reached the file.
        Assert.Equal([.. before, .. "+\n"u8.ToArray()], File.ReadAllBytes(path));
    }

    [Fact]
    public void Append_ThroughALinkOut_LeavesTheFileOutsideAsItWas_AndMakesNoneThere()
    {
        if (OperatingSystem.IsWindows()) return;
        File.CreateSymbolicLink(_dir.Combine("data", "log"), _dir.Combine("elsewhere", "secret.txt"));
        // The target does not exist yet. An ordinary open that may create files would follow the
        // link and make made.txt outside the folder, which the last assertion rules out.
        File.CreateSymbolicLink(_dir.Combine("data", "new"), _dir.Combine("elsewhere", "made.txt"));

        Assert.Null(GuardedFile.TryOpenAppend(_dir.Combine("data", "log"), _folder, out _));
        Assert.Null(GuardedFile.TryOpenAppend(_dir.Combine("data", "new"), _folder, out _));

        Assert.Equal("secret", File.ReadAllText(_dir.Combine("elsewhere", "secret.txt")));
        Assert.False(File.Exists(_dir.Combine("elsewhere", "made.txt")));
    }

    [Fact]
    public async Task Output_ToAPipeThatNothingReads_IsRefusedAtOnce_AndToADeviceIsOpened()
    {
        if (OperatingSystem.IsWindows()) return;
        string pipe = _dir.Combine("pipe");

        // Opening a FIFO for writing normally waits for a reader, and here there is none, so the
        // refusal has to come without that wait.
        var (stream, problem) = await Fifo.WithinAsync(pipe, TimeSpan.FromSeconds(10), () => (GuardedFile.TryCreateOutput(pipe, 0, out string p), p));

        Assert.Null(stream);
        Assert.Equal("is a pipe that nothing reads from", problem);
        // A device is accepted as output although reading and appending refuse one.
        using var device = GuardedFile.TryCreateOutput("/dev/null", 0, out _);
        Assert.NotNull(device);
        Assert.Null(GuardedFile.TryCreateOutput(_dir.Combine("no", "such", "folder"), 0, out problem));
        Assert.Equal("is in a folder that does not exist", problem);
        Assert.Null(GuardedFile.TryCreateOutput("", 0, out problem));
        Assert.Equal("is an empty path", problem);
    }

    public void Dispose() => _dir.Dispose();
}
