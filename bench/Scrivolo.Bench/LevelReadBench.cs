/*
 * Times turning a level's SVG text into a `LevelDocument`, with finding and reading the file kept
 * out of the figure. BenchmarkDotNet fills in `Level` and `Parallel`, runs `Setup` once for that
 * pair, then calls `Read` many times; two values of each give four cases. `text` is the only state
 * handed from `Setup` to `Read`, and no scene or host is started.
 */
using BenchmarkDotNet.Attributes;
using Scrivolo.Game;

namespace Scrivolo.Bench;

/// <summary>
/// <see cref="LevelSvgReader.Read(string, string, float, bool, Scrivolo.Engine.Svg.RasterCache)"/> alone in a warmed-up process: one parse, the checks,
/// the geometry and every piece rasterised. "fixture" is a three-part level of ten moderate pieces with a shared
/// gradient (below); "Level80" is the shipped three-part level, whose 640 × 860 gradient card dominates.
/// Serial and parallel rasterisation are both measured.
/// </summary>
[MemoryDiagnoser]
public class LevelReadBench
{
    /// <summary>
    /// Picks the source in `Setup` and also names the level for the reader. A value other than
    /// "fixture" must be a file name in content/Levels without its extension: "Level80" reads
    /// Level80.svg and is passed on as "Levels/Level80".
    /// </summary>
    [Params("fixture", "Level80")]
    public string Level { get; set; } = "fixture";

    [Params(false, true)]
    public bool Parallel { get; set; }

    /// <summary>
    /// Set before the timed calls and only read by them, so each call in a case parses the same
    /// string.
    /// </summary>
    string text = "";

    /// <summary>
    /// The levels folder is searched for upwards from the source path recorded at compile time, so
    /// "Level80" needs the checkout still in place at run time; "fixture" touches no file.
    /// </summary>
    [GlobalSetup]
    public void Setup() =>
        text = Level == "fixture" ? Fixture : File.ReadAllText(Path.Combine(BenchScene.ContentLevels(), Level + ".svg"));

    /// <summary>
    /// The document is returned so that BenchmarkDotNet consumes it and the JIT cannot drop the
    /// work as unused. No `RasterCache` is passed in to carry pieces from one call to the next.
    /// </summary>
    [Benchmark]
    public LevelDocument Read() => LevelSvgReader.Read(text, "Levels/" + Level, 1f, Parallel);


    /// <summary>
    /// The ten pieces are four in "before", one stroke in each of the three parts and three in
    /// "after". Four shapes fill from the gradient through `url(#body)`, so its id and those
    /// references must change together. Editing the drawing changes the work measured, so figures
    /// from before and after an edit cannot be compared. The indentation of the closing quotes is
    /// stripped from each line, so no line may be indented less.
    /// </summary>
    const string Fixture = """
        <svg xmlns="http://www.w3.org/2000/svg" width="720" height="1280" viewBox="0 0 720 1280" data-sound="meow">
          <defs>
            <linearGradient id="body" x1="0" y1="0" x2="0" y2="1">
              <stop offset="0" stop-color="#f5a623"/><stop offset="1" stop-color="#c2571a"/>
            </linearGradient>
          </defs>
          <circle id="offset" cx="360" cy="700" r="4"/>
          <g id="before">
            <g class="image"><ellipse cx="360" cy="760" rx="160" ry="200" fill="url(#body)" stroke="#402010" stroke-width="6"/></g>
            <g class="image" transform="translate(360 480) rotate(10)"><circle r="110" fill="url(#body)"/><g transform="scale(2)"><circle cx="-20" cy="-5" r="8" fill="#222"/><circle cx="20" cy="-5" r="8" fill="#222"/></g></g>
            <g class="anim" data-anim="sway" data-pivot="500 900"><path d="M500 900 q80 -60 60 -160" fill="none" stroke="#c2571a" stroke-width="22" stroke-linecap="round"/></g>
            <g class="image"><rect x="100" y="100" width="50" height="50" fill="red" fill-opacity="0.5"/></g>
          </g>
          <g id="part-1" class="part">
            <path class="stroke" d="M300 380 L260 300 L330 350" fill="none" stroke="#402010" stroke-width="8" stroke-linecap="round" stroke-linejoin="round"/>
            <path class="drawbox" d="M300 380 L260 300 L330 350" data-radius="30" fill="none"/>
            <circle class="check" cx="300" cy="380" r="20"/><circle class="check" cx="260" cy="300" r="20"/>
            <circle class="hint" cx="300" cy="380" r="10"/>
          </g>
          <g id="part-2" class="part">
            <path class="stroke" d="M420 380 C 440 320 460 300 470 290 A 30 30 0 0 1 430 350" fill="none" stroke="#402010" stroke-width="8" stroke-linecap="round"/>
            <path class="drawbox" d="M420 380 L470 290" data-radius="30"/>
            <circle class="check" cx="420" cy="380" r="20"/>
            <circle class="hint" cx="420" cy="380" r="10"/>
          </g>
          <g id="part-3" class="part">
            <path class="stroke" d="M330 540 Q360 580 390 540" fill="none" stroke="#402010" stroke-width="6" stroke-linecap="round"/>
            <path class="drawbox" d="M330 540 Q360 580 390 540" data-radius="25"/>
            <circle class="check" cx="360" cy="560" r="20"/>
            <circle class="hint" cx="330" cy="540" r="10"/>
          </g>
          <g id="after">
            <g class="image"><ellipse cx="360" cy="760" rx="160" ry="200" fill="url(#body)" stroke="#402010" stroke-width="6"/></g>
            <g class="image" transform="translate(360 480)"><circle r="110" fill="url(#body)"/><path d="M-30 40 Q0 70 30 40" stroke="#222" stroke-width="6" fill="none"/></g>
            <g class="anim" data-anim="sway" data-pivot="500 900"><path d="M500 900 q80 -60 60 -160" fill="none" stroke="#c2571a" stroke-width="22" stroke-linecap="round"/></g>
          </g>
        </svg>
        """;
}
