/*
 * Times the publisher against zip and md5sum on one generated tree of text files. Run writes the
 * tree once under a temporary root, then measures each side several times, with a new output name
 * for each pass. The external tools go through Exec, which throws on a non-zero exit, so a failed
 * tool stops the bench rather than passing as a fast one.
 */
using System.Diagnostics;
using Content;

namespace Update.Bench;

/// <summary>
/// Publishing 2,000 small loose files (one archive each, MD5s, content stamps, the list, the packed file)
/// against <c>zip -r</c> of the same tree plus <c>md5sum</c> of the archive, in the same run.
/// </summary>
public static class PublishBench
{
    public static int Run(int files)
    {
        string root = Directory.CreateTempSubdirectory("publish-bench-").FullName;
        try
        {
            string content = Path.Combine(root, "content");
            // The fixed seed repeats the same tree on each run: files of 100 to 499 words, from
            // "fish0" to "fish999", spread over 20 folders.
            var rng = new Random(7);
            for (int i = 0; i < files; i++)
            {
                string file = Path.Combine(content, "loose", "data", $"d{i % 20:D2}", $"file{i:D5}.txt");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                var words = Enumerable.Range(0, 100 + rng.Next(400)).Select(_ => "fish" + rng.Next(1000));
                File.WriteAllText(file, string.Join(' ', words));
            }
            long bytes = Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
            Console.WriteLine($"publish: {files} files, {bytes} bytes");

            // Shared by both measurements and raised on each pass, so no pass finds output from an
            // earlier one; zip in particular would update an existing archive instead of building
            // a new one.
            int n = 0;
            double publish = Timing.MedianMs(() =>
            {
                string output = Path.Combine(root, "update" + n++);
                new Publisher(TextWriter.Null).Publish(new PublishOptions { ContentDir = content, UpdateDir = output });
            }, 1, 5);
            double zip = Timing.MedianMs(() =>
            {
                string archive = Path.Combine(root, "tree" + n++ + ".zip");
                // Runs in root so that "content" resolves as a relative path and the archive
                // stores names relative to it.
                Exec("zip", root, "-qr", archive, "content");
                Exec("md5sum", root, archive);
            }, 1, 5);
            Console.WriteLine($"publish: Content publish      {publish,8:F0} ms");
            Console.WriteLine($"publish: zip -r + md5sum      {zip,8:F0} ms");
            Console.WriteLine($"publish: ratio {publish / zip:F2}x (goal: at most 1.5x)");
            return 0;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static void Exec(string tool, string dir, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { WorkingDirectory = dir, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Output is drained before the wait, because a tool that fills the redirected pipe would
        // block and never exit.
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} exited with {p.ExitCode}");
        }
    }
}
