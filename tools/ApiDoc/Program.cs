using ApiDoc;

// Writes the Lua API reference (docs/api/) from the client's binding registrations. Run from the
// repository root after adding or changing a binding:
//   dotnet run --project tools/ApiDoc
// A test (tests/Tools.Tests/ApiReferenceTests.cs) fails while the checked-in files differ.
string root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string target = Path.Combine(root, ApiReference.Folder);
var files = ApiReference.Generate();
Directory.CreateDirectory(target);
foreach (string stale in Directory.GetFiles(target).Where(f => !files.ContainsKey(Path.GetFileName(f))))
{
    File.Delete(stale);
}
foreach (var (name, text) in files)
{
    File.WriteAllText(Path.Combine(target, name), text);
}
File.WriteAllText(Path.Combine(root, ConversionList.File), ConversionList.Generate());
var size = ApiReference.Size();
Console.WriteLine($"wrote {files.Count} files to {ApiReference.Folder}/: {size.Classes} classes, {size.Enums} enums, {size.Members} members");
