/*
 * Draws two sprite sheets and four single icons, then writes them as PNG files. Main takes the
 * resources folder from the first argument or, without one, from DefaultRoot. Icons paints the
 * cells of a Canvas, and Save or Single encodes it through Png; Save also writes a JSON file
 * giving each named cell's rectangle. Names are matched to pictures by position alone, so the
 * drawing calls and the name arrays must change together.
 */
using System;
using System.Globalization;
using System.IO;
using System.Text;

namespace Nimbrel.IconArt;

/// <summary>
/// Draws the shop's stand-in icons in the game's neon style and writes them under assets/Resources/Sprites/Icons:
/// the weapon sheet (six cards and chips) and the item sheet, each a PNG with a JSON list of named rectangles, and
/// four weapons as pictures of their own.
/// </summary>
internal static class Program
{
    private const int Cell = Icons.Cell;

    private static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        var root = args.Length > 0 ? Path.GetFullPath(args[0]) : DefaultRoot();
        var folder = Path.Combine(root, "Sprites", "Icons");
        Console.WriteLine($"Writing icons under {folder}");

        var sheet = new Canvas(Cell * 6, Cell);
        Icons.Card(sheet, 0, 0, Icons.Rarity("N"), 1);
        Icons.Chip(sheet, Cell, 0, Icons.Rarity("N"), 1, 0);
        Icons.Card(sheet, Cell * 2, 0, Icons.Rarity("R"), 2);
        Icons.Chip(sheet, Cell * 3, 0, Icons.Rarity("R"), 1, 2);
        Icons.Card(sheet, Cell * 4, 0, Icons.Rarity("SR"), 3);
        Icons.Chip(sheet, Cell * 5, 0, Icons.Rarity("SR"), 1, 4);
        // Names follow the cells left to right, so the first labels the card at x = 0.
        Save(folder, "WeaponIcons", sheet, new[] { "GT730", "ASCEND_310", "GTX1660", "ASCEND_910", "RTX4090", "ASCEND_910B" }, 6);

        Single(folder, "H100", c => Icons.Module(c, 0, 0, Icons.Rarity("SSR"), 1, 4));
        Single(folder, "ASCEND_910C", c => Icons.Chip(c, 0, 0, Icons.Rarity("SSR"), 2, 2));
        Single(folder, "B200", c => Icons.Module(c, 0, 0, Icons.Rarity("UR"), 2, 4));
        Single(folder, "ASCEND_920", c => Icons.Chip(c, 0, 0, Icons.Rarity("UR"), 2, 4));

        // The item sheet is a 4 × 3 grid; the shop uses five of its cells, named by their index.
        var items = new Canvas(Cell * 4, Cell * 3);
        // A cell's index is row × 4 + column: Repair at column 1, row 1 is 5, and Fan at column 3,
        // row 2 is 11. The list of indexes below must match these places.
        Icons.Bolt(items, Cell * 0, 0);
        Icons.Repair(items, Cell * 1, Cell * 1);
        Icons.Memory(items, Cell * 2, Cell * 1);
        Icons.Data(items, Cell * 1, Cell * 2);
        Icons.Fan(items, Cell * 3, Cell * 2);
        var names = new string?[12];
        foreach (var i in new[] { 0, 5, 6, 9, 11 }) names[i] = "ItemIcons_" + i.ToString(CultureInfo.InvariantCulture);
        Save(folder, "ItemIcons", items, names, 4);
        return 0;
    }

    private static void Single(string folder, string name, Action<Canvas> draw)
    {
        var c = new Canvas(Cell, Cell);
        draw(c);
        Png.Save(Path.Combine(folder, name + ".png"), Cell, Cell, c.ToRgba8());
        Console.WriteLine($"  {name}.png");
    }

    private static void Save(string folder, string name, Canvas canvas, string?[] cells, int columns)
    {
        Png.Save(Path.Combine(folder, name + ".png"), canvas.Width, canvas.Height, canvas.ToRgba8());
        var json = new StringBuilder("{\n  \"sprites\": [\n");
        var first = true;
        for (var i = 0; i < cells.Length; i++)
        {
            // A null cell gets no entry but still counts towards the position of later ones.
            if (cells[i] is not { } cell) continue;
            if (!first) json.Append(",\n");
            first = false;
            // Index 9 in a 4-column sheet gives x = 128 and y = 256. Names are inserted unescaped,
            // so they must not contain quotes or backslashes.
            json.Append(CultureInfo.InvariantCulture,
                $"    {{ \"name\": \"{cell}\", \"x\": {i % columns * Cell}, \"y\": {i / columns * Cell}, \"width\": {Cell}, \"height\": {Cell} }}");
        }
        json.Append("\n  ]\n}\n");
        // Png.Save above has already created the folder, which this call needs.
        File.WriteAllText(Path.Combine(folder, name + ".json"), json.ToString());
        Console.WriteLine($"  {name}.png + {name}.json");
    }

    private static string DefaultRoot()
    {
        // Climbs from the working directory up to the root, then from the program's own folder;
        // the first folder found to hold the solution file wins.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (DirectoryInfo? dir = new(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "NimbrelGame.slnx"))) return Path.Combine(dir.FullName, "assets", "Resources");
            }
        }
        throw new InvalidOperationException("cannot find the repository root (NimbrelGame.slnx); pass the resources folder");
    }
}
