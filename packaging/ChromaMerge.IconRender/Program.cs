/*
 * Takes one non-blank folder argument or exits with 2, then has the icon files written there and
 * prints their paths.
 */
using ChromaMerge.IconRender;

// dotnet run --project packaging/ChromaMerge.IconRender -- FOLDER
if (args is not [var folder] || string.IsNullOrWhiteSpace(folder))
{
    Console.Error.WriteLine("usage: ChromaMerge.IconRender FOLDER   (writes the icon's PNGs, .ico and .icns into FOLDER)");
    return 2;
}

foreach (var file in IconFiles.Write(folder))
    Console.Out.WriteLine(file);
return 0;
