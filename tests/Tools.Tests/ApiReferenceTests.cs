/*
 * Compares generated documentation with the copies checked into the repository, then spot-checks
 * the generated text itself. RepositoryRoot finds the repository from the test's output folder,
 * and the Generate methods of ApiReference and ConversionList supply the expected text to compare
 * with the files. When a file is out of date, the failure text holds the command that regenerates
 * it.
 */
using ApiDoc;

namespace Tools.Tests;

/// <summary>The checked-in Lua API reference (docs/api/) is what the bindings give, and it says what a script needs.</summary>
public sealed class ApiReferenceTests
{
    /// <summary>
    /// Walks up from the folder of the test binaries to the first one holding Client.sln, so the
    /// result does not depend on the working directory. It throws when the tests run from outside
    /// the repository.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("no Client.sln above the test folder");
    }

    [Fact]
    public void The_checked_in_reference_matches_the_bindings()
    {
        string folder = Path.Combine(RepositoryRoot(), ApiReference.Folder);
        var expected = ApiReference.Generate();
        // Problems are collected, not asserted one by one, so a single run names each missing,
        // changed or extra file.
        var problems = new List<string>();
        foreach (var (name, text) in expected)
        {
            string path = Path.Combine(folder, name);
            // Line endings are normalised on the file's side only, since a checkout may use CRLF;
            // the generated text must therefore use \n.
            if (!File.Exists(path))
            {
                problems.Add($"{name} is missing");
            }
            else if (File.ReadAllText(path).ReplaceLineEndings("\n") != text)
            {
                problems.Add($"{name} differs");
            }
        }
        // Without this check a missing folder would throw here and hide the list of missing files.
        // Extra files count as problems too, such as a page whose bindings are gone.
        if (Directory.Exists(folder))
        {
            problems.AddRange(Directory.GetFiles(folder).Select(Path.GetFileName).Where(f => !expected.ContainsKey(f!)).Select(f => $"{f} is not part of the reference"));
        }
        Assert.True(problems.Count == 0,
            $"{ApiReference.Folder}/ is out of date with the bindings ({string.Join("; ", problems)}). "
            + $"Regenerate it from the repository root with: {ApiReference.Command}");
    }

    [Fact]
    public void The_checked_in_conversion_list_matches_the_bindings_and_serves_each_of_their_conversions()
    {
        string path = Path.Combine(RepositoryRoot(), ConversionList.File);
        var listed = ConversionList.Types();
        string expected = ConversionList.Generate(listed);
        Assert.True(File.Exists(path) && File.ReadAllText(path).ReplaceLineEndings("\n") == expected,
            $"{ConversionList.File} is out of date with the bindings. Regenerate it from the repository root with: {ApiReference.Command}");
        // once registered, no conversion of a listed type is made by reflection (a native build could not)
        Kelvane.BindingConversions.Register();
        // An empty list would let the loop and the intersection below pass without testing
        // anything.
        Assert.NotEmpty(listed);
        foreach (var t in listed)
        {
            Assert.True(Scripting.Binding.PrecompiledConversions.IsComposite(t), t.ToString());
        }
        Assert.Empty(Scripting.Binding.PrecompiledConversions.MadeByReflection.Intersect(listed));
    }

    [Fact]
    public void The_reference_names_members_with_their_types_overloads_and_docs()
    {
        var files = ApiReference.Generate();
        string ui = files["Engine.UI.md"];
        Assert.Contains("| `fontSize` | property | `obj.fontSize: integer` (read/write) |", ui, StringComparison.Ordinal);
        Assert.Contains("## Engine.UI.TextAnchor", ui, StringComparison.Ordinal);
        string kelvane = files["Kelvane.md"];
        // two overloads, optional trailing parameter, a result type, the C# member's doc comment
        Assert.Contains("| `DoMoveAnchorPos` | function (1/2) | `Kelvane.UIUtility.DoMoveAnchorPos(target: Engine.UI.UIRectangle, end_: Vector2, duration: number, snapping?: boolean) -> Engine.Tweening.TweenHandle` | Tweens", kelvane, StringComparison.Ordinal);
        Assert.Contains("`Kelvane.UIUtility.AddClickEvent(go: Engine.Scene.SceneObject, f: function, info?: string)`", kelvane, StringComparison.Ordinal);
        string lua = files["lua.md"];
        Assert.Contains("`coroutine.wait(seconds)`", lua, StringComparison.Ordinal);
        Assert.Contains("`UpdateBeat:Add(f, obj)`", lua, StringComparison.Ordinal);
        string stub = files[ApiReference.StubFile];
        Assert.StartsWith("---@meta", stub, StringComparison.Ordinal);
        Assert.Contains("---@class Engine.UI.Label : Engine.UI.Graphic\n", stub, StringComparison.Ordinal);
        Assert.Contains("---@field fontSize integer\n", stub, StringComparison.Ordinal);
        // Lua reserves the word end, so the parameter needs another name for the stub to parse.
        Assert.Contains("---@param end_ Vector2\n", stub, StringComparison.Ordinal);
        // One string spans both lines, so the overload must stand directly above its function. The
        // Vector3 form is the annotation, while the Vector2 form is described by the function's
        // own parameters.
        Assert.Contains("---@overload fun(target: Engine.UI.UIRectangle, end_: Vector3, duration: number, snapping?: boolean): Engine.Tweening.TweenHandle\nfunction Kelvane.UIUtility.DoMoveAnchorPos(target, end_, duration, snapping) end\n", stub, StringComparison.Ordinal);
    }
}
