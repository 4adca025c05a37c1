using System.Globalization;

namespace HarvestRace.Desktop.Window;

/// <summary>
/// Where one drawn frame's work went, in milliseconds. Work is the frame without the pause that keeps the
/// frame rate; the parts are measured inside it, and what none of them covers (input, the sky, the camera)
/// is the rest.
/// </summary>
public readonly record struct FrameParts(
    double Work,
    double Simulation,
    double Grass,
    double Upload,
    double Shapes,
    double Effects,
    double Ui,
    double Present,
    double GcPause,
    int Collections,
    int Blades)
{
    public const string CsvHeader = "frame,scene,sceneSeconds,work,simulation,grass,upload,shapes,effects,ui,present,gcPause,collections,blades";

    public string ToCsv(long frame, string scene, double sceneSeconds) => string.Create(CultureInfo.InvariantCulture,
        $"{frame},{scene},{sceneSeconds:0.000},{Work:0.000},{Simulation:0.000},{Grass:0.000},{Upload:0.000},{Shapes:0.000},{Effects:0.000},{Ui:0.000},{Present:0.000},{GcPause:0.000},{Collections},{Blades}");
}
