/*
 * Runs the content build once from start to end: the command line becomes options, the pictures
 * are made, and the later writers work from that result.
 */
namespace ContentTool;

internal static class Program
{
    public static int Main(string[] args)
    {
        var options = ToolOptions.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(ToolOptions.Usage);
            return 2;
        }
        var sets = ArtSets.OpenAll(options.SourcesFolder);
        // Runs before the catalogue, notices and contact sheets, which take the list it returns.
        var pictures = PictureWriter.WriteAll(sets, options.ResourcesFolder, out var problems);
        CatalogueWriter.Write(options.ResourcesFolder, pictures);
        OverlayPainter.WriteAll(options.ResourcesFolder);
        IconPainter.WriteAll(options.ResourcesFolder);
        NoticeWriter.Write(options.ResourcesFolder, sets, pictures);
        if (options.ContactSheet is not null)
        {
            foreach (string sheet in ContactSheet.Write(options.ContactSheet, pictures))
            {
                Console.WriteLine("contact sheet: " + sheet);
            }
        }
        foreach (string problem in problems)
        {
            Console.Error.WriteLine(problem);
        }
        // Broken content rules give 1 although the output was written; a bad command line gives 2
        // earlier.
        return problems.Count == 0 ? 0 : 1;
    }
}
