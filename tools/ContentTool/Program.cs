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
        var package = EmojiPackage.Open(options.PackageFolder);
        var pictures = PictureWriter.WriteAll(package, options.ResourcesFolder, out var problems);
        CatalogueWriter.Write(options.ResourcesFolder, pictures);
        OverlayPainter.WriteAll(options.ResourcesFolder);
        IconPainter.WriteAll(options.ResourcesFolder);
        NoticeWriter.Write(options.ResourcesFolder, package, pictures);
        if (options.ContactSheet is not null)
        {
            ContactSheet.Write(options.ContactSheet, pictures);
            Console.WriteLine("contact sheet: " + options.ContactSheet);
        }
        foreach (string problem in problems)
        {
            Console.Error.WriteLine(problem);
        }
        return problems.Count == 0 ? 0 : 1;
    }
}
