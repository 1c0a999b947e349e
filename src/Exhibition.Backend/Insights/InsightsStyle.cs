/*
 * Holds the look of the insights pages as one constant string, which their markup picks up through
 * element names and classes such as main.floor, tr.chosen and .number. Shared colours are custom
 * properties on :root, so a shade changed there reaches the rules that read it through var(). Base
 * rules come first, then the overrides for widths up to 900 pixels, then those for print; a media
 * query adds no weight to a selector, so where both sides weigh the same, only the later place
 * makes the override win. Nothing at compile time ties a class name here to the markup, so a
 * rename on one side silently drops the styling.
 */
namespace Exhibition.Backend.Insights;

/// <summary>The one style sheet of the insights pages: a laptop screen in two columns, one column on narrow screens, and paper.</summary>
public static class InsightsStyle
{
    /// <summary>
    /// The two columns share the width 1.3 to 1, and minmax(0, …) lets a column shrink below its
    /// content's width, so a wide table can't push the grid apart. section.actions fills a whole
    /// row, but under main.own the heavier selector moves it to column 2, beside a heat section two
    /// rows tall. The 900 pixel block must undo this with equally heavy selectors: a leftover
    /// grid-column: 2 would bring a second column back. Likewise .pick label outweighs form label
    /// and stays inline. The raw literal isn't interpolated, so braces are plain CSS, and the
    /// closing quotes' indentation is stripped from each line.
    /// </summary>
    public const string Css = """
        :root { color-scheme: light; --ink: #222; --muted: #5b6470; --line: #d8dde3; --accent: #1f3a5f; --chosen: #e8eef7; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 15px/1.45 "DejaVu Sans", "Segoe UI", Roboto, Helvetica, Arial, sans-serif; color: var(--ink); background: #f7f8fa; }
        h1 { font-size: 1.35rem; margin: 0; }
        h2 { font-size: 1.05rem; margin: 0 0 .6rem; color: var(--accent); }
        a { color: var(--accent); }
        header { display: flex; justify-content: space-between; align-items: center; gap: 1rem; padding: .7rem 1.4rem; background: #fff; border-bottom: 1px solid var(--line); }
        header p { margin: .1rem 0 0; color: var(--muted); }
        header .who { text-align: right; }
        header form { display: inline; }
        nav { display: flex; gap: 2rem; padding: .55rem 1.4rem; background: #fff; border-bottom: 1px solid var(--line); }
        nav .group { color: var(--muted); }
        nav a { display: inline-block; margin-left: .5rem; padding: .15rem .7rem; border: 1px solid var(--line); border-radius: 999px; text-decoration: none; color: var(--ink); background: #fff; }
        nav a.chosen { background: var(--accent); border-color: var(--accent); color: #fff; }
        main.floor { display: grid; grid-template-columns: minmax(0, 1.3fr) minmax(0, 1fr); gap: 1rem; padding: 1rem 1.4rem; }
        section { background: #fff; border: 1px solid var(--line); border-radius: 8px; padding: .9rem 1rem; }
        section { align-self: start; }
        section.actions { grid-column: 1 / -1; }
        main.own section.heat { grid-row: span 2; }
        main.own section.actions { grid-column: 2; }
        .heat img { display: block; width: 100%; height: auto; border-radius: 4px; }
        .note { color: var(--muted); font-size: .85rem; margin: .5rem 0 0; }
        .export { margin: .6rem 0 0; font-size: .9rem; }
        table { width: 100%; border-collapse: collapse; font-size: .9rem; }
        th, td { padding: .32rem .45rem; border-bottom: 1px solid var(--line); text-align: left; vertical-align: top; }
        th a { color: var(--ink); text-decoration: none; }
        th { font-weight: 600; font-size: .8rem; line-height: 1.25; background: #f1f3f6; vertical-align: bottom; }
        .number { text-align: right; font-variant-numeric: tabular-nums; }
        td.number { white-space: nowrap; }
        tr.chosen td { background: var(--chosen); }
        .place { color: var(--muted); font-size: .75rem; white-space: nowrap; }
        .totals { display: flex; flex-wrap: wrap; gap: .4rem 1.4rem; list-style: none; padding: 0; margin: .2rem 0 .8rem; }
        .swatch svg { vertical-align: -1px; margin-right: .35rem; }
        .chart { width: 100%; height: auto; }
        .pick { margin: 0 0 .7rem; display: flex; gap: .5rem; align-items: center; }
        select, input, button { font: inherit; }
        button { padding: .3rem .9rem; border: 1px solid var(--accent); border-radius: 6px; background: var(--accent); color: #fff; cursor: pointer; }
        button.link { border: none; background: none; color: var(--accent); padding: 0; text-decoration: underline; }
        main.sign-in, main.message { max-width: 26rem; margin: 5rem auto; background: #fff; border: 1px solid var(--line); border-radius: 10px; padding: 1.6rem 1.8rem; }
        main.sign-in h1 { margin-bottom: .4rem; }
        .hint { color: var(--muted); margin: 0 0 1rem; }
        .error { color: #a4001d; background: #fdecee; border: 1px solid #f3c2c9; border-radius: 6px; padding: .5rem .7rem; }
        form label { display: block; margin: .7rem 0 .25rem; font-weight: 600; }
        form input { width: 100%; padding: .45rem .55rem; border: 1px solid #b9c0c9; border-radius: 6px; }
        main.sign-in button { margin-top: 1.1rem; width: 100%; padding: .55rem; }
        .pick label { display: inline; margin: 0; }
        @media (max-width: 900px) { main.floor { grid-template-columns: 1fr; } main.own section.actions { grid-column: 1; } main.own section.heat { grid-row: auto; } }
        @media print {
          body { background: #fff; font-size: 11pt; }
          nav, header form, .pick, .export { display: none; }
          header, section { border: none; padding: .3rem 0; }
          main.floor { display: block; padding: 0; }
          section { break-inside: avoid; margin-bottom: .8rem; }
          .heat img { max-width: 18cm; }
          th a { color: var(--ink); }
          a { color: var(--ink); text-decoration: none; }
        }
        """;
}
