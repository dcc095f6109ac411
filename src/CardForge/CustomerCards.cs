using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using PetalSalon.Game.Shell;
using PetalSalon.Platform.Core;

namespace PetalSalon.CardForge;

/// <summary>
/// The selection cards: each customer's head and shoulders, put together from the very layers the
/// stages draw her with (her own hair behind and in front, the neutral skin in her tone, her top,
/// her features), on a rounded card of its own colour. One small picture a card keeps the selection
/// scene's textures few; the layers stay the one source of how she looks.
/// </summary>
public static partial class CustomerCards
{
    /// <summary>The card behind each customer, first to sixth.</summary>
    private static readonly string[] CardColours = ["#FFD3E5", "#E4DAFF", "#D6EEFF", "#FFF1C2", "#D2F4E6", "#FFE0CF"];

    /// <summary>The layers drawn neutral and tinted with her tone, as the stages tint them.</summary>
    private static readonly HashSet<string> SkinLayers = ["neck_skin", "face_skin"];

    public static string FileName(int number) => $"select_{number}.svg";

    /// <summary>The card of customer <paramref name="number"/> (1 to 6), from the layers in <paramref name="customerArt"/> (content/art/customer).</summary>
    public static string Picture(string customerArt, int number)
    {
        var look = Customers.Of(number);
        string[] layers =
        [
            $"hair/h{look.Hairstyle}_back", "neck_skin", "face_skin", "base", "face_features",
            "eye_whites", "eyes", "eye_lines", $"hair/h{look.Hairstyle}_front",
        ];
        var svg = new StringBuilder();
        svg.Append($"""
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 216 288" width="216" height="288">
            <defs><clipPath id="card"><rect x="4" y="4" width="208" height="280" rx="28"/></clipPath></defs>
            <rect x="4" y="4" width="208" height="280" rx="28" fill="{CardColours[number - 1]}"/>
            <circle cx="28" cy="40" r="5" fill="#FFFFFF" fill-opacity="0.8"/>
            <circle cx="190" cy="70" r="4" fill="#FFFFFF" fill-opacity="0.8"/>
            <circle cx="30" cy="150" r="3" fill="#FFFFFF" fill-opacity="0.8"/>
            <g clip-path="url(#card)"><g transform="translate(4,30) scale(0.36)">

            """);
        foreach (var layer in layers)
            foreach (var line in Body(Path.Combine(customerArt, layer + ".svg")))
                svg.Append(SkinLayers.Contains(layer) ? Tinted(line, look.Skin) : line).Append('\n');
        svg.Append("""
            </g></g>
            <path d="M26,60 Q30,26 62,22" fill="none" stroke="#FFFFFF" stroke-opacity="0.6" stroke-width="7" stroke-linecap="round"/>
            <rect x="4" y="4" width="208" height="280" rx="28" fill="none" stroke="#4B2E4F" stroke-width="3.5"/>
            </svg>

            """);
        return svg.ToString();
    }

    /// <summary>A layer's drawing: its lines inside the outer svg element.</summary>
    private static IEnumerable<string> Body(string path)
    {
        var lines = File.ReadAllLines(path);
        if (lines.Length < 2 || !lines[0].StartsWith("<svg ", StringComparison.Ordinal) || lines[^1] != "</svg>")
            throw new InvalidDataException($"{path}: a layer is one <svg> line, its drawing, and </svg>");
        return lines[1..^1];
    }

    /// <summary>Every colour of a neutral skin line multiplied by the tone, as a tinted sprite is drawn.</summary>
    private static string Tinted(string line, Colour tone) =>
        HexColour().Replace(line, m =>
        {
            var rgb = int.Parse(m.Groups[1].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return $"#{Times(rgb >> 16, tone.R):X2}{Times((rgb >> 8) & 0xFF, tone.G):X2}{Times(rgb & 0xFF, tone.B):X2}";
        });

    private static int Times(int channel, float tone) => (int)Math.Round(channel * Math.Round(tone * 255) / 255);

    [GeneratedRegex("#([0-9A-Fa-f]{6})\\b")]
    private static partial Regex HexColour();
}
