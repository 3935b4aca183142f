/*
 * Supplies a two-step tutorial script as file bytes and judges what the game's reader makes of a
 * changed copy. Read writes the bytes into a temporary override folder, loads them through
 * TextResources and hands the text to TutorialScript.Read. A rejected script must come with a
 * reason and counts as the built-in state; an accepted one is compared with a few fields of
 * SCRIPT.
 */
using System.Text;

namespace Timberline.Tests.Reliability;

/// <summary>The tutorial script when a file in the resource folder overrides the shipped one.</summary>
internal sealed class TutorialFileCase : StoredFile
{
    private const string SCRIPT = """
        {"steps":[
          {"id":1,"type":1,"posCellCountdown":-1,"insertBoard":[0,1,1,1,9,2,10,3],"handCells":[1,2],"touchPos":2,
           "dragPos":[4,2],"moveDownBoard":0,"string_params":["Drag the piece under the red cells","Well done!"],"next":2},
          {"id":2,"type":3,"posCellCountdown":-1,"insertBoard":[],"handCells":[],"touchPos":0,"dragPos":[],
           "moveDownBoard":0,"string_params":["Keep the board above the line"],"next":0}
        ]}
        """;

    public override string Name => TutorialScript.RESOURCE_NAME;

    public override byte[] Good() => Encoding.UTF8.GetBytes(SCRIPT);

    public override FileOutcome Read(byte[] content)
    {
        string folder = Directory.CreateTempSubdirectory("timberline-tutorial-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, TutorialScript.RESOURCE_NAME), content);
            var resources = new TextResources { OverrideFolder = folder };
            TutorialScript? script = TutorialScript.Read(resources.LoadText(TutorialScript.RESOURCE_NAME), out string error);
            if (script == null)
            {
                // What the flow does with a script it cannot play: says why, and ends the tutorial into the menu.
                Assert.False(string.IsNullOrWhiteSpace(error));
                Log.Error("[Tutorial] The tutorial cannot be played, " + error);
                return FileOutcome.BuiltIn;
            }

            // An accepted script is expected to hold the first step; a null here would end the
            // test with an exception.
            TutorialStepData first = script.Find(TutorialScript.FIRST_STEP_ID)!;
            // These literals repeat SCRIPT and must change with it. Other fields do not count: a
            // script with only dragPos altered is still Good.
            bool same = script.Steps.Count == 2 && first.HelpMessage == "Drag the piece under the red cells" && first.touchPos == 2
                && first.insertBoard!.SequenceEqual([0, 1, 1, 1, 9, 2, 10, 3]) && script.Find(2)?.HelpMessage == "Keep the board above the line";
            return same ? FileOutcome.Good : FileOutcome.OtherValid;
        }
        finally
        {
            // Runs after a failed assertion too, so no temporary folder stays behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
