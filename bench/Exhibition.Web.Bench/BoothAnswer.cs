/*
 * Builds a synthetic booth list as one JSON array text, written by hand into a StringBuilder so
 * that no serialiser takes part. Each value follows from the booth index, so the same count gives
 * the same text on each run. The benchmark's Setup calls Create once, checks that the parsers
 * agree on the result and then times them on it.
 */
using System.Globalization;
using System.Text;

namespace Exhibition.Web.Bench;

/// <summary>A booth list answer as the back end sends it: every key, pictures, a video and products per booth.</summary>
public static class BoothAnswer
{
    public static string Create(int booths)
    {
        // The capacity is an estimate of 1500 characters per booth that spares regrowth; the
        // builder still grows past it. Zero booths gives "[]".
        var text = new StringBuilder(booths * 1500);
        text.Append('[');
        for (var i = 0; i < booths; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            var type = (i % 4) + 1;
            // Even indexes land in the 1000s and odd ones in the 2000s: 0 gives 1001, 1 gives
            // 2002, 13 gives 2014. Index 14 gives 1001 again, so locations repeat every 14 booths
            // and are no key.
            var location = ((i % 2) + 1) * 1000 + (i % 14) + 1;
            text.Append(CultureInfo.InvariantCulture, $"{{\"theme_id\":1,\"dimension\":\"3x3\",\"id\":{i},\"logo\":\"logos/company-{i}.png\",\"website\":\"https://company-{i}.example\",");
            text.Append(CultureInfo.InvariantCulture, $"\"email\":\"info@company-{i}.example\",\"tel_no\":\"+1 555 {i:0000}\",\"mobile_no\":null,\"location\":{location},");
            text.Append(CultureInfo.InvariantCulture, $"\"title\":\"Company {i}\",\"jitsi_room_name\":\"room-{i}\",\"description\":\"Company {i} shows its products and services at booth {location}.\",");
            text.Append(CultureInfo.InvariantCulture, $"\"user_id\":{(i % 3 == 0 ? "null" : (i + 100).ToString(CultureInfo.InvariantCulture))},\"assistance_id\":{i + 200},\"booth_type_id\":{type},\"booth_id\":{i + 1},");
            text.Append("\"images\":[");
            // Setup in the benchmark expects exactly 11 images on the last booth, so both numbers
            // must change together.
            for (var k = 0; k < 11; k++)
            {
                text.Append(CultureInfo.InvariantCulture, $"{(k > 0 ? "," : string.Empty)}{{\"id\":{(i * 20) + k},\"reservation_id\":{i},\"image\":\"booth-{i}/poster-{k}.png\"}}");
            }

            text.Append(CultureInfo.InvariantCulture, $"],\"videos\":[{{\"id\":{i},\"reservation_id\":{i},\"video\":\"booth-{i}/intro.mp4\",\"thumbnail_url\":\"booth-{i}/intro.png\"}}],");
            text.Append("\"product_placements\":[");
            for (var k = 0; k < 4; k++)
            {
                text.Append(CultureInfo.InvariantCulture, $"{(k > 0 ? "," : string.Empty)}{{\"url\":\"https://company-{i}.example/p/{k}\",\"image\":\"products/{i}-{k}.png\",\"description\":\"Product {k}\",\"reservation_id\":{i},\"id\":{k},\"drawer_number\":{k + 1}}}");
            }

            text.Append("]}");
        }

        text.Append(']');
        return text.ToString();
    }
}
