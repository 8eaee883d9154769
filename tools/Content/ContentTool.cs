/*
 * Parses the command line, runs one of three commands and turns the outcome into an exit code. Run
 * sends keygen off first, then reads the options of build or publish into a dictionary and passes
 * them to ContentBuilder or Publisher; an option not given arrives there as null. Errors go to the
 * errors writer and progress to output. Exceptions other than content, I/O and access errors pass
 * through to the caller.
 */
using Kelvane;

namespace Content;

/// <summary>
/// The command line:
/// <c>build &lt;content dir&gt; &lt;output dir&gt; [--builtin &lt;file&gt;]</c>,
/// <c>publish &lt;content dir&gt; &lt;update dir&gt; [--previous &lt;update dir&gt;] [--version V] [--url U] [--sign &lt;key file&gt;] [--overlay &lt;dir&gt;] [--shipped &lt;dir&gt;]</c>,
/// <c>keygen &lt;dir&gt;</c>.
/// </summary>
public static class ContentTool
{
    public const string Usage =
        "usage: Content build <content dir> <output dir> [--builtin <file>]\n" +
        "       Content publish <content dir> <update dir> [--previous <update dir>] [--version V] [--url U] [--sign <private key file>] [--overlay <dir>] [--shipped <dir>]\n" +
        "       Content keygen <dir>";

    public const string PrivateKeyFile = "update-list.key";

    public const string PublicKeyFile = "update-list.pub.pem";

    /// <summary>Runs a command; 0 on success, 1 when it failed, 2 for a bad command line.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        // Tested before the general count check, because keygen has two arguments where the others
        // need at least three.
        if (args.Count == 2 && args[0] == "keygen")
        {
            return Keygen(args[1], output, errors);
        }
        if (args.Count < 3 || args[0] is not ("build" or "publish"))
        {
            errors.WriteLine(Usage);
            return 2;
        }
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        // Each command accepts only its own options, so --url after build is refused.
        string[] known = args[0] == "build" ? new[] { "--builtin" } : new[] { "--previous", "--version", "--url", "--sign", "--overlay", "--shipped" };
        for (int i = 3; i < args.Count; i++)
        {
            // Options start at index 3 and come in pairs: in "build a b --builtin f", i is 3, the
            // value at 4 is stored and i moves past it. An option without a value falls to the
            // else branch, and a repeated option keeps its last value.
            if (known.Contains(args[i]) && i + 1 < args.Count)
            {
                options[args[i]] = args[++i];
            }
            else
            {
                errors.WriteLine($"unknown option {args[i]}");
                errors.WriteLine(Usage);
                return 2;
            }
        }
        try
        {
            if (args[0] == "build")
            {
                new ContentBuilder(output).Build(args[1], args[2], options.GetValueOrDefault("--builtin"));
            }
            else
            {
                new Publisher(output).Publish(new PublishOptions
                {
                    ContentDir = args[1],
                    UpdateDir = args[2],
                    Previous = options.GetValueOrDefault("--previous"),
                    Version = options.GetValueOrDefault("--version"),
                    Url = options.GetValueOrDefault("--url"),
                    SignKeyFile = options.GetValueOrDefault("--sign"),
                    Overlay = options.GetValueOrDefault("--overlay"),
                    ShippedDir = options.GetValueOrDefault("--shipped"),
                });
            }
            return 0;
        }
        catch (ContentException ex)
        {
            // The message already starts with the source file's path, which ContentException puts
            // there.
            errors.WriteLine($"content: error: {ex.Message}");
            return 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"content: error: {ex.Message}");
            return 1;
        }
    }

    /// <summary>Makes a signing key pair in <paramref name="dir"/>; never overwrites a key.</summary>
    private static int Keygen(string dir, TextWriter output, TextWriter errors)
    {
        string priv = Path.Combine(dir, PrivateKeyFile);
        string pub = Path.Combine(dir, PublicKeyFile);
        // Either file is enough to refuse, so a new half is not written beside an old one.
        if (File.Exists(priv) || File.Exists(pub))
        {
            errors.WriteLine($"content: error: {(File.Exists(priv) ? priv : pub)} exists; a key is never overwritten");
            return 1;
        }
        try
        {
            Directory.CreateDirectory(dir);
            var (privatePem, publicPem) = VersionListSignature.CreateKeyPair();
            // CreateNew fails if the file has appeared since the check above; that IOException is
            // caught below and gives 1.
            var owner = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            // Setting UnixCreateMode throws on Windows, hence the guard. Elsewhere the private key
            // is created readable and writable by its owner only, with no moment under wider
            // permissions.
            if (!OperatingSystem.IsWindows())
            {
                owner.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using (var w = new StreamWriter(priv, System.Text.Encoding.ASCII, owner))
            {
                w.Write(privatePem + "\n");
            }
            // The public key is not secret, so it is written with the default permissions.
            File.WriteAllText(pub, publicPem + "\n");
            output.WriteLine($"keygen: private key {priv} (keep it out of the repository; publish --sign uses it)");
            output.WriteLine($"keygen: public key  {pub} (the client's \"UpdateListPublicKey\" setting)");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"content: error: {ex.Message}");
            return 1;
        }
    }
}
