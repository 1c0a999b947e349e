namespace Exhibition.Ui;

/// <summary>
/// Embedding levels of one line laid out right to left (paragraph level 1, no explicit embeddings):
/// right-to-left text stays at level 1, left-to-right runs and numbers rise to level 2, and neutrals
/// take the direction of their surroundings or fall back to right to left.
/// </summary>
public static class RightToLeftLine
{
    public const byte RightToLeftLevel = 1;
    public const byte LeftToRightLevel = 2;

    /// <param name="classes">The character types of the line in logical order.</param>
    /// <param name="levels">Receives one level per character.</param>
    public static void ResolveLevels(ReadOnlySpan<BidiClass> classes, Span<byte> levels)
    {
        var n = classes.Length;
        if (levels.Length < n)
        {
            throw new ArgumentException("The level buffer is shorter than the line.", nameof(levels));
        }

        var rented = n <= 256 ? null : new BidiClass[n];
        var types = rented is null ? stackalloc BidiClass[n] : rented.AsSpan();
        classes.CopyTo(types);

        // Marks and invisible characters take the type of what precedes them; at the start, the paragraph's.
        for (var i = 0; i < n; i++)
        {
            if (types[i] is BidiClass.NSM or BidiClass.BN)
            {
                types[i] = i == 0 ? BidiClass.R : types[i - 1];
            }
        }

        // European digits after Arabic letters are Arabic numbers; then Arabic letters count as R.
        var lastStrong = BidiClass.R;
        for (var i = 0; i < n; i++)
        {
            switch (types[i])
            {
                case BidiClass.L or BidiClass.R or BidiClass.AL:
                    lastStrong = types[i];
                    break;
                case BidiClass.EN when lastStrong == BidiClass.AL:
                    types[i] = BidiClass.AN;
                    break;
            }
        }

        for (var i = 0; i < n; i++)
        {
            if (types[i] == BidiClass.AL)
            {
                types[i] = BidiClass.R;
            }
        }

        // A single separator between two numbers of the same kind belongs to the number.
        for (var i = 1; i < n - 1; i++)
        {
            var before = types[i - 1];
            var after = types[i + 1];
            if (types[i] == BidiClass.ES && before == BidiClass.EN && after == BidiClass.EN)
            {
                types[i] = BidiClass.EN;
            }
            else if (types[i] == BidiClass.CS && before == after && before is BidiClass.EN or BidiClass.AN)
            {
                types[i] = before;
            }
        }

        // Currency and percent signs touching a European number join it.
        for (var i = 0; i < n; i++)
        {
            if (types[i] != BidiClass.ET)
            {
                continue;
            }

            var end = i;
            while (end < n && types[end] == BidiClass.ET)
            {
                end++;
            }

            var touchesNumber = (i > 0 && types[i - 1] == BidiClass.EN) || (end < n && types[end] == BidiClass.EN);
            for (var k = i; k < end; k++)
            {
                types[k] = touchesNumber ? BidiClass.EN : BidiClass.ON;
            }

            i = end - 1;
        }

        for (var i = 0; i < n; i++)
        {
            if (types[i] is BidiClass.ES or BidiClass.CS)
            {
                types[i] = BidiClass.ON;
            }
        }

        // European numbers inside left-to-right text read as part of it.
        lastStrong = BidiClass.R;
        for (var i = 0; i < n; i++)
        {
            if (types[i] is BidiClass.L or BidiClass.R)
            {
                lastStrong = types[i];
            }
            else if (types[i] == BidiClass.EN && lastStrong == BidiClass.L)
            {
                types[i] = BidiClass.L;
            }
        }

        // Neutrals between two of the same direction take it; otherwise the line's direction.
        for (var i = 0; i < n; i++)
        {
            if (!IsNeutral(types[i]))
            {
                continue;
            }

            var end = i;
            while (end < n && IsNeutral(types[end]))
            {
                end++;
            }

            var left = i == 0 ? BidiClass.R : DirectionOf(types[i - 1]);
            var right = end == n ? BidiClass.R : DirectionOf(types[end]);
            var resolved = left == right ? left : BidiClass.R;
            for (var k = i; k < end; k++)
            {
                types[k] = resolved;
            }

            i = end - 1;
        }

        for (var i = 0; i < n; i++)
        {
            levels[i] = types[i] == BidiClass.R ? RightToLeftLevel : LeftToRightLevel;
        }
    }

    private static bool IsNeutral(BidiClass type) => type is BidiClass.WS or BidiClass.ON or BidiClass.S;

    private static BidiClass DirectionOf(BidiClass strongOrNumber) => strongOrNumber == BidiClass.L ? BidiClass.L : BidiClass.R;
}
