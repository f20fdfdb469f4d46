/*
 * Runs the built flume executable as a child process on faulty input and checks what it reports
 * and what it leaves behind. A table of cases feeds one theory, whose switch turns a case name
 * into arguments, environment variables, file modes, a held lock or an X server. The order matters
 * there: the set-up, a listing of the data folder, the run while lock and server are held, then
 * the checks with a second listing. Two further tests cover runs that meet a problem, report it in
 * one line and still exit with 0.
 */
using System.Runtime.Versioning;
using Flume.Engine.Storage;

namespace Flume.Desktop.Tests;

/// <summary>
/// Bad input given to the <c>flume</c> executable: each gives its exit code and one line that says what is wrong
/// with what, never a trace or a crash, and nothing in the folders is lost or changed.
/// </summary>
[Collection(WindowCollection.Name)]
[SupportedOSPlatform("linux")]
public sealed class BadInputExitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case and disposes it afterwards, so the
    /// files and modes one case sets up do not reach the next.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The first value is more than a label: the switch in the theory selects the set-up by this
    /// exact text, and in the shared cases a name ending in "window" picks the window arguments. A
    /// new row therefore needs a matching case there.
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        { "race number far out of range", 2, "--from-race needs a race number from 0 to 999999, not '2147483647'" },
        { "seed that is not a number", 2, "--seed needs an integer, not 'abc'" },
        { "empty data folder", 2, "--data-dir needs a folder" },
        { "empty data folder in the window", 2, "--data-dir needs a folder" },
        { "data folder that is a file", 7, "is not a folder" },
        { "data folder that is a device", 7, "data folder /dev/null is not a folder" },
        { "data folder under a file", 7, "plain is a file, not a folder" },
        { "data folder name too long", 7, "the name is too long" },
        { "progress store that is a folder", 7, "progress.db is a folder, not a file" },
        { "progress store that is a folder, in the window", 7, "progress.db is a folder, not a file" },
        { "data folder without write permission", 7, "is not writable: permission denied" },
        { "data folder without write permission, in the window", 7, "is not writable: permission denied" },
        { "read-only progress store", 7, "progress.db cannot be written: permission denied" },
        { "data folder in use", 8, "is in use by another running flume" },
        { "data folder in use, in the window", 8, "is in use by another running flume" },
        { "no X server on the display", 3, "cannot open the X display :987" },
        { "display on a host that does not exist", 3, "cannot open the X display notahost:0" },
        { "Wayland-only session", 3, "DISPLAY is not set, and the game draws through X11" },
        { "X server without GLX", 3, "has no GLX extension" },
        { "8-bit screen", 3, "(its screen is 8-bit)" },
        { "X server that refuses us", 3, "refused the connection" },
        { "OpenGL older than 3.3", 3, "offers no OpenGL 3.3 core context" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_input_gives_its_code_and_one_line(string input, int expectedCode, string expectedText)
    {
        string data = _dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(_dir.File("plain"), "x");
        string[] simulate = ["simulate", "--races", "1"];
        // A window that opened in spite of the bad input would close by itself, so the test would
        // fail on its checks instead of waiting for the timeout in FlumeProcess.Run.
        string[] window = ["--exit-after", "1"];
        var environment = new Dictionary<string, string?>();
        bool unprivileged = false;
        DataFolderLock? held = null;
        XvfbServer? server = null;
        string[] args;
        switch (input)
        {
            // This is the largest int, so it still reads as a number and only the range rule can
            // refuse it.
            case "race number far out of range": args = [.. simulate, "--from-race", "2147483647"]; break;
            case "seed that is not a number": args = [.. simulate, "--seed", "abc"]; break;
            case "empty data folder": args = [.. simulate, "--data-dir", ""]; break;
            case "empty data folder in the window": args = [.. window, "--data-dir", ""]; break;
            case "data folder that is a file": args = [.. simulate, "--data-dir", _dir.File("plain")]; break;
            case "data folder that is a device": args = [.. simulate, "--data-dir", "/dev/null"]; break;
            // The parent is the file written above, so no folder can be made at this path.
            case "data folder under a file": args = [.. simulate, "--data-dir", _dir.File("plain/sub")]; break;
            // 300 characters exceed the 255 bytes that common Linux file systems allow for one
            // name.
            case "data folder name too long": args = [.. simulate, "--data-dir", _dir.File(new string('a', 300))]; break;
            case "progress store that is a folder":
            case "progress store that is a folder, in the window":
                Directory.CreateDirectory(Path.Combine(data, "progress.db"));
                args = [.. input.EndsWith("window") ? window : simulate, "--data-dir", data];
                break;
            case "data folder without write permission":
            case "data folder without write permission, in the window":
                // When the tests run as root, flume runs as nobody, who must be able to pass
                // through the temporary folder to reach the data folder inside it.
                OpenToAll(_dir.Path);
                // Both sets of bits are needed: for an ordinary user flume runs as the owner,
                // while under root it runs as nobody and the bits for others decide. Read and
                // execute stay set, so the folder can be listed and entered and only writing
                // fails.
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                unprivileged = true;
                args = [.. input.EndsWith("window") ? window : simulate, "--data-dir", data];
                break;
            case "read-only progress store":
                OpenToAll(_dir.Path);
                // The folder itself is writable here, so the refusal can come only from the mode
                // of the store file.
                OpenToAll(data);
                File.WriteAllBytes(Path.Combine(data, "progress.db"), []);
                File.SetUnixFileMode(Path.Combine(data, "progress.db"), UnixFileMode.UserRead | UnixFileMode.OtherRead);
                unprivileged = true;
                args = [.. simulate, "--data-dir", data];
                break;
            case "data folder in use":
            case "data folder in use, in the window":
                // The test process plays the other running flume, so the lock has to be held until
                // the child has exited.
                held = DataFolderLock.Acquire(data);
                args = [.. input.EndsWith("window") ? window : simulate, "--data-dir", data];
                break;
            case "no X server on the display": environment["DISPLAY"] = ":987"; args = [.. window, "--data-dir", data]; break;
            case "display on a host that does not exist": environment["DISPLAY"] = "notahost:0"; args = [.. window, "--data-dir", data]; break;
            case "Wayland-only session":
                // A null makes FlumeProcess.Run remove the variable; leaving it out of the
                // dictionary would let the child inherit the display of the tests.
                environment["DISPLAY"] = null;
                environment["WAYLAND_DISPLAY"] = "wayland-9";
                args = [.. window, "--data-dir", data];
                break;
            case "X server without GLX":
                server = XvfbServer.Start("-extension GLX");
                args = [.. window, "--data-dir", data];
                break;
            case "8-bit screen":
                // The last number is the colour depth, which the expected message repeats as
                // 8-bit.
                server = XvfbServer.Start("-screen 0 640x480x8");
                args = [.. window, "--data-dir", data];
                break;
            case "X server that refuses us":
                server = XvfbServer.Start("", refuseClients: true);
                // The test never creates this file, so the child has no cookie to show even where
                // the user running the tests has one.
                environment["XAUTHORITY"] = _dir.File("no-cookies");
                args = [.. window, "--data-dir", data];
                break;
            case "OpenGL older than 3.3":
                // Mesa, which the test machines draw with, then offers no context newer than 2.1.
                server = XvfbServer.Start("");
                environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
                args = [.. window, "--data-dir", data];
                break;
            // A row whose name has no case fails here instead of running flume with no fault set
            // up.
            default: throw new ArgumentOutOfRangeException(nameof(input), input, null);
        }
        // The folder cases in the window get past the display check on a display of their own.
        if (server == null && expectedCode is 7 or 8 && args[0] != "simulate") server = XvfbServer.Start("");
        // This comes after both places that may start a server, and it replaces any display the
        // child would inherit.
        if (server != null) environment["DISPLAY"] = server.Display;
        // Taken after the set-up and before the start, so the files of the case count as present
        // and only changes from the run itself show up.
        string[] before = Listing(data);

        int code;
        string stdout, stderr;
        // A using statement accepts null, so cases without a lock or server need no branch. The
        // server stops first, then the lock is released, both before the checks below.
        using (held)
        using (server)
            (code, stdout, stderr) = FlumeProcess.Run(args, needsDisplay: false, environment: environment, unprivileged: unprivileged);

        // The newline that ends the output would give an empty last entry; dropping it lets a
        // single message count as one line.
        string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == expectedCode, $"{input}: exit code {code}, stderr: {stderr}");
        Assert.NotEmpty(lines);
        Assert.StartsWith("flume: ", lines[0]);
        Assert.Contains(expectedText, lines[0]);
        // .NET begins each frame of a printed stack trace this way.
        Assert.DoesNotContain("   at ", stderr);
        // Code 2 is exempt because bad usage prints the usage text after the message.
        if (expectedCode != 2) Assert.True(lines.Length == 1, $"{input}: more than one line: {stderr}");
        Assert.Equal("", stdout);
        Assert.Equal(before, Listing(data));
    }

    /// <summary>
    /// The data folder does not exist beforehand either, yet the single line on standard error is
    /// about the statistics: a missing data folder is no error, and statistics that cannot be
    /// written do not change the exit code.
    /// </summary>
    [Fact]
    public void Frame_statistics_for_a_folder_that_is_not_there_are_one_line_and_the_folder_is_not_made()
    {
        using var server = XvfbServer.Start("");
        string missing = _dir.File("nonexistent/dir/x.json");

        var (code, _, stderr) = FlumeProcess.Run(["--exit-after", "1", "--data-dir", _dir.File("data"), "--frame-stats", missing],
            needsDisplay: false, environment: new Dictionary<string, string?> { ["DISPLAY"] = server.Display });

        Assert.True(code == 0, $"exit code {code}: {stderr}");
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"flume: could not write the frame statistics {missing}: a folder on its path does not exist", line);
        Assert.False(Directory.Exists(_dir.File("nonexistent")));
    }

    [Fact]
    public void Simulate_says_on_standard_error_what_it_mended_and_keeps_standard_output_to_JSON_lines()
    {
        string data = _dir.File("data");
        Directory.CreateDirectory(data);
        var garbage = new byte[4096];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(5).NextBytes(garbage);
        File.WriteAllBytes(Path.Combine(data, "progress.db"), garbage);

        var (code, stdout, stderr) = FlumeProcess.Run(["simulate", "--races", "1", "--data-dir", data], needsDisplay: false);

        Assert.True(code == 0, $"exit code {code}: {stderr}");
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("warning: progress store ", line);
        string aside = Assert.Single(Directory.GetFiles(data, "progress.db.corrupt-*"));
        Assert.Contains(Path.GetFileName(aside), line);
        // The damaged store must be moved aside byte for byte, so that nothing the player had is
        // lost.
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // Parse throws on text that is not JSON, which fails the test if a warning strays into
        // standard output.
        foreach (string json in lines) System.Text.Json.JsonDocument.Parse(json).Dispose();
    }

    // The folder's entries and their sizes: a bad start must leave it as it was.
    private static string[] Listing(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFileSystemEntries(folder).Order().Select(p => Path.GetFileName(p) + (File.Exists(p) ? ":" + new FileInfo(p).Length : "/")).ToArray()
            : [];

    /// <summary>
    /// Adds to the bits already there, so the owner keeps their access: a folder with rwx for its
    /// owner only becomes rwx for owner and others. Execute is what lets a user enter a folder.
    /// </summary>
    private static void OpenToAll(string folder) =>
        File.SetUnixFileMode(folder, File.GetUnixFileMode(folder) | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);
}
