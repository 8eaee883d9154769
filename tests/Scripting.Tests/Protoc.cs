/*
 * Runs the protoc executable as a child process, so tests can compare against its binary and text
 * output. The constructor settles which executable to use, then runs it once to fill
 * DescriptorSet, while Encode and Decode start a new process per call. They all go through Run,
 * which feeds standard input and returns standard output, and which needs _exe to be final before
 * its first call.
 */
using System.Diagnostics;
using System.Reflection;

namespace Scripting.Tests;

/// <summary>
/// protoc from the Google.Protobuf.Tools package: builds the descriptor set of the test protos once and
/// encodes and decodes text format, the reference the pb module is checked against.
/// </summary>
public sealed class Protoc
{
    private readonly string _exe;
    private readonly string _protoDir = Path.Combine(AppContext.BaseDirectory, "proto");
    private readonly string[] _files = ["game.proto", "legacy.proto"];

    public Protoc()
    {
        string tools = typeof(Protoc).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "ProtobufTools").Value ?? throw new InvalidOperationException("no Google.Protobuf.Tools path");
        // Architectures other than Arm64 take the linux_x64 directory.
        string arch = System.Runtime.InteropServices.RuntimeInformation.OSArchitecture switch
        {
            System.Runtime.InteropServices.Architecture.Arm64 => "linux_aarch64",
            _ => "linux_x64",
        };
        _exe = Path.Combine(tools, "tools", arch, "protoc");
        // The Windows test comes first because GetUnixFileMode is not supported there.
        if (!OperatingSystem.IsWindows() && !File.GetUnixFileMode(_exe).HasFlag(UnixFileMode.UserExecute))
        {
            // a package cache that lost the executable bit: run a copy
            string copy = Path.Combine(Directory.CreateTempSubdirectory("protoc-").FullName, "protoc");
            File.Copy(_exe, copy);
            File.SetUnixFileMode(copy, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            _exe = copy;
        }
        // Process id and GUID keep parallel runs from sharing the file.
        string set = Path.Combine(Path.GetTempPath(), $"pbtests-{Environment.ProcessId}-{Guid.NewGuid():N}.pb");
        // With -o the result goes to the file, so the bytes Run returns are ignored.
        Run(["-o", set, .. _files], []);
        DescriptorSet = File.ReadAllBytes(set);
        File.Delete(set);
    }

    /// <summary>The FileDescriptorSet of game.proto and legacy.proto, as protoc -o writes it.</summary>
    public byte[] DescriptorSet { get; }

    public byte[] Encode(string type, string text) => Run(["--encode=" + type, .. _files], System.Text.Encoding.UTF8.GetBytes(text));

    public string Decode(string type, byte[] bytes) => System.Text.Encoding.UTF8.GetString(Run(["--decode=" + type, .. _files], bytes));

    private byte[] Run(string[] args, byte[] input)
    {
        var psi = new ProcessStartInfo(_exe)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("--proto_path=" + _protoDir);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using Process p = Process.Start(psi)!;
        // Both output pipes are being drained before input is written: a full pipe would block
        // protoc, which would then stop reading, and the Write below could hang.
        Task<string> err = p.StandardError.ReadToEndAsync();
        var output = new MemoryStream();
        Task copy = p.StandardOutput.BaseStream.CopyToAsync(output);
        p.StandardInput.BaseStream.Write(input);
        // protoc reads to end of input, so without this close neither the copy nor the exit would
        // come.
        p.StandardInput.Close();
        copy.GetAwaiter().GetResult();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"protoc {string.Join(' ', args)} failed: {err.GetAwaiter().GetResult()}");
        }
        return output.ToArray();
    }
}
