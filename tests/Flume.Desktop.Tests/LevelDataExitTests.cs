/*
 * Starts the built game on damaged level data and checks how it gives up. Each case copies the
 * build folder to a temporary one, breaks one file in the copy's data folder, runs the simulate
 * command there and expects exit code 4 with a single line on standard error that names the file.
 * The helpers copy the folder tree and spoil one number in otherwise intact JSON.
 */
using System.Diagnostics;

namespace Flume.Desktop.Tests;

public class LevelDataExitTests
{
    [Theory]
    [InlineData("race.json", "text where a number belongs", "race.json")]
    [InlineData("core.json", "a folder", "data/core.json: is a folder in")]
    public void Malformed_level_data_stops_the_start_with_one_line_and_code_4(string file, string damage, string expected)
    {
        // A copy of the built game with one level-data file damaged.
        string copy = Path.Combine(Path.GetTempPath(), "flume-baddata-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(Path.GetDirectoryName(FlumeProcess.FlumeDll)!, copy);
        try
        {
            string path = Path.Combine(copy, "data", file);
            if (damage == "a folder")
            {
                // A folder cannot be created while a file holds the same name, so the file goes
                // first.
                File.Delete(path);
                Directory.CreateDirectory(path);
            }
            else File.WriteAllText(path, BreakFirstNumber(File.ReadAllText(path)));

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(copy, "flume.dll"));
            foreach (var a in new[] { "simulate", "--races", "1" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string stderr = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));

            Assert.Equal(4, p.ExitCode);
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains(expected, lines[0]);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>Replaces the first numeric value in a JSON text with a string.</summary>
    private static string BreakFirstNumber(string json)
    {
        // Only a number straight after a colon and optional blanks counts, so array elements are
        // passed over: {"a": [1], "b": -2.5} becomes {"a": [1], "b": "lots"}. The text still
        // parses as JSON; only the type of the value is wrong.
        for (int i = 0; i < json.Length; i++)
        {
            if (json[i] != ':') continue;
            int j = i + 1;
            while (j < json.Length && char.IsWhiteSpace(json[j])) j++;
            if (j < json.Length && (char.IsDigit(json[j]) || json[j] == '-'))
            {
                int end = j;
                while (end < json.Length && (char.IsDigit(json[end]) || json[end] is '.' or '-' or 'e' or 'E' or '+')) end++;
                return json[..j] + "\"lots\"" + json[end..];
            }
        }
        // Throwing here keeps a case from running on an undamaged file.
        throw new InvalidOperationException("no number in the file");
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from))
            CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
