/*
 * Runs each sound's render function in parallel and writes the result as a WAV file named after
 * its table entry.
 */
using SoundSynth;

// Renders every game sound as 16-bit mono WAV into the folder given (default: ./out).
string outDir = args.Length > 0 ? args[0] : "out";
Directory.CreateDirectory(outDir);

// Names must be unique, since each becomes a file name and two parallel writers would collide. The
// functions are only referenced here and run later, inside the loop.
var sounds = new (string Name, Func<float[]> Make)[]
{
    ("MainAppBgMusic", Music.MainTheme),
    ("InGameBGMusic", Music.PlayTheme),
    ("SplashJingle", Music.Splash),
    ("PlayButtonClick", Effects.PlayButtonClick),
    ("ButtonClick", Effects.ButtonClick),
    ("RightFeedback", Effects.RightFeedback),
    ("WrongFeedback", Effects.WrongFeedback),
    ("ItemPick", Effects.ItemPick),
    ("Error", Effects.Error),
    ("Pop", Effects.Pop),
    ("DressClick", Effects.DressClick),
    ("Victory", Effects.Victory),
    ("Whoosh", Effects.Whoosh),
    ("Sparkle", Effects.Sparkle),
    ("Cheer", Effects.Cheer),
    ("DrumRoll", Effects.DrumRoll),
    ("CameraShutter", Effects.CameraShutter),
    ("BalloonPump", Effects.BalloonPump),
    ("BalloonPop", Effects.BalloonPop),
};

// Sounds finish in no fixed order, so render functions must not depend on one another.
Parallel.ForEach(sounds, s =>
{
    var data = s.Make();
    Dsp.WriteWav(Path.Combine(outDir, s.Name + ".wav"), data);
    Console.WriteLine($"{s.Name}: {data.Length / (double)Dsp.Rate:F2} s");
});
