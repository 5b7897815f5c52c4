using Qmx.Client;
using Qmx.Shell.Bundles;

namespace Qmx.Fuzz;

/// <summary>
/// A settings file next to the executable, read by every reader that takes a section of it: the
/// client's, the content cipher's, the update's and the voice and location services'. Each refuses a
/// bad file with an <see cref="InvalidDataException"/> naming it.
/// </summary>
internal sealed class SettingsTarget : IFuzzTarget
{
    private readonly string _path = Path.Combine(Directory.CreateTempSubdirectory("qmx-fuzz-settings-").FullName, CipherSettings.DefaultFileName);


    public void Run(byte[] input)
    {
        File.WriteAllBytes(_path, input);
        Refusable(() => ClientSettings.Load(_path));
        Refusable(() => CipherSettings.Load(_path));
        Refusable(() => UpgradeSettings.Load(_path));
        Refusable(() => ServiceSettings.Load(_path));
    }

    private static void Refusable(Func<object> read)
    {
        try
        {
            if (read() is null)
                throw new FuzzFinding("a settings reader answered nothing");
        }
        catch (InvalidDataException)
        {
        }
    }
}
