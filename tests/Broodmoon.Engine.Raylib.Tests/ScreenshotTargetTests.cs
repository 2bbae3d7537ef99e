using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

/// <summary>
/// The screenshot's file is checked before the window opens, so these need no display: a
/// picture that cannot be kept is refused with its reason, and a path that can take it is
/// left as it was found.
/// </summary>
public sealed class ScreenshotTargetTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "broodmoon-shot-" + Guid.NewGuid().ToString("N"));

    public ScreenshotTargetTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "folder.png"));
        File.WriteAllText(Path.Combine(_dir, "plain.txt"), "not a folder");
        File.WriteAllBytes(Path.Combine(_dir, "old.png"), new byte[] { 1, 2, 3 });
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string, string?> Paths => new()
    {
        // Writable: a new file, one in a folder still to be made, one that is replaced.
        { "shot.png", null },
        { "new/deeper/shot.PNG", null },
        { "old.png", null },
        // Refused: a folder, a folder that cannot be made (a file is in its way), not a PNG.
        { "folder.png", "is a folder" },
        { "plain.txt/shot.png", "could not be made" },
        { "shot.bmp", "does not end in .png" },
        { "shot", "does not end in .png" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_path_is_taken_or_refused_with_its_reason(string relative, string? refusal)
    {
        var path = Path.Combine(_dir, relative);
        var before = File.Exists(path) ? File.ReadAllBytes(path) : null;
        var problem = ScreenshotTarget.Problem(path);
        if (refusal is null)
        {
            Assert.Null(problem);
            // The check writes no picture of its own: a new file is gone again, an old one untouched.
            if (before is null) Assert.False(File.Exists(path), $"the check left '{relative}' behind");
            else Assert.Equal(before, File.ReadAllBytes(path));
        }
        else
        {
            Assert.NotNull(problem);
            Assert.Contains(refusal, problem, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_named_pipe_is_refused_at_once_instead_of_waiting_for_a_reader()
    {
        var pipe = Path.Combine(_dir, "pipe.png");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
        Assert.True(File.Exists(pipe), "mkfifo made no pipe");
        // A check that waited for a reader would never come back; the limit turns that into a failure.
        var problem = await Task.Run(() => ScreenshotTarget.Problem(pipe)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains("not a regular file", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_program_refuses_a_screenshot_it_cannot_write_before_it_opens_anything()
    {
        var data = Path.Combine(_dir, "data");
        var previous = AppData.ProgramDirectory;
        int code;
        try { code = Broodmoon.Program.Main(new[] { "--data-dir", data, "--screenshot", Path.Combine(_dir, "folder.png"), "--frames", "5", "--scene", "HostCheck" }); }
        finally { AppData.ProgramDirectory = previous; }
        Assert.Equal(Broodmoon.Program.ExitFailed, code);
        // Refused before the log file and the window: nothing was opened, so nothing was written.
        Assert.False(File.Exists(Path.Combine(data, LogFile.FileName)), "the program went on to open its log");
        Assert.True(Directory.Exists(Path.Combine(_dir, "folder.png")));
    }
}
