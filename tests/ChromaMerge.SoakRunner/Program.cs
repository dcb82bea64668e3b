using System.Globalization;
using ChromaMerge.Game.Content;
using ChromaMerge.Game.Pieces.Bot;

// Plays the demo player's games in one headless world and prints each reading as a line:
//   reading <game> <objects> <textures> <routines> <managed bytes>
// Arguments: <scene.json> <data folder> <games> <seed> <read every> [--extras] [--ad-seconds S]
if (args.Length < 5)
{
    Console.Error.WriteLine("Usage: ChromaMerge.SoakRunner <scene.json> <data folder> <games> <seed> <read every> [--extras] [--ad-seconds S]");
    return 2;
}

try
{
    var data = SceneDataLoader.Load(args[0]);
    var games = int.Parse(args[2], CultureInfo.InvariantCulture);
    var seed = int.Parse(args[3], CultureInfo.InvariantCulture);
    var readEvery = int.Parse(args[4], CultureInfo.InvariantCulture);
    DemoPlayerExtras? extras = null;
    for (var i = 5; i < args.Length; i++)
    {
        switch (args[i])
        {
            case "--extras":
                extras = DemoPlayerExtras.Often(seed);
                break;
            case "--ad-seconds" when i + 1 < args.Length:
                // What the extras leave behind counts, not how long their videos and the game-over ads run.
                var seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
                data = data with
                {
                    Ads = data.Ads with
                    {
                        HouseAds = data.Ads.HouseAds with { RewardedVideoSeconds = seconds, InterstitialCloseAfterSeconds = seconds },
                    },
                };
                break;
            default:
                Console.Error.WriteLine($"Unknown argument '{args[i]}'.");
                return 2;
        }
    }

    foreach (var r in SoakRun.Play(data, games, seed, args[1], readEvery, extras))
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"reading {r.Game} {r.Objects} {r.Textures} {r.Routines} {r.ManagedBytes}"));
    return 0;
}
catch (Exception e)
{
    Console.Error.WriteLine(e);
    return 1;
}
