using Qmx.Engine;
using Qmx.Engine.Templates;
using Qmx.Engine.UI;

namespace Qmx.Shell.Components;

/// <summary>
/// The test-server chooser: the drop-down on this object lists the test server addresses
/// (<see cref="TestServers"/>, a client setting) and <see cref="Txt_CurrentNode"/> shows the chosen one.
/// </summary>
public sealed class ReDropdown : Component
{
    /// <summary>The addresses listed when the client's settings name none.</summary>
    public static readonly IReadOnlyList<string> DefaultTestServers = ["127.0.0.1:7001", "127.0.0.1:7002", "127.0.0.1:7003"];

    /// <summary>The listed addresses of one world.</summary>
    private sealed class Listed
    {
        public IReadOnlyList<string> Addresses = DefaultTestServers;
    }

    /// <summary>
    /// The addresses every chooser of the current world lists, in order; set from the client's
    /// settings once its world is made.
    /// </summary>
    public static IReadOnlyList<string> TestServers => WorldServices.Current.Get<Listed>()?.Addresses ?? DefaultTestServers;

    /// <summary>Makes <paramref name="addresses"/> the listed test servers of <paramref name="world"/>.</summary>
    /// <exception cref="ArgumentException">See <see cref="CheckTestServers"/>.</exception>
    public static void ConfigureTestServers(World world, IEnumerable<string?>? addresses)
    {
        var checkedList = CheckTestServers(addresses);
        world.Services.GetOrAdd<Listed>().Addresses = checkedList;
    }

    /// <summary>The addresses as a list, refusing none at all, blank ones and repeated ones.</summary>
    public static string[] CheckTestServers(IEnumerable<string?>? addresses)
    {
        var list = addresses?.ToArray() ?? [];
        if (list.Length == 0 || list.Any(string.IsNullOrWhiteSpace))
            throw new ArgumentException("testServers: give at least one address and no blank ones");
        if (list.Distinct(StringComparer.Ordinal).Count() != list.Length)
            throw new ArgumentException("testServers: each address once");
        return list!;
    }

    [NotCopied]
    public Dropdown? Drd_IPList;

    [NotCopied]
    public Text? Txt_FirstNode;

    /// <summary>The text of the chosen address.</summary>
    public Text? Txt_CurrentNode;

    private readonly Dictionary<string, DropdownOption> _DicDropDown = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        Drd_IPList = GetComponent<Dropdown>();
        Txt_FirstNode = Transform.Find("Label")?.SceneObject.GetComponent<Text>();
    }

    protected override void Start()
    {
        if (Drd_IPList is null)
        {
            Log.Warning($"ReDropdown: \"{SceneObject.Name}\" has no drop-down");
            return;
        }
        Drd_IPList.ClearOptions();
        _DicDropDown.Clear();
        var servers = World.Services.Get<Listed>()?.Addresses ?? DefaultTestServers;
        foreach (var address in servers)
        {
            var option = new DropdownOption(address);
            Drd_IPList.Options.Add(option);
            _DicDropDown[address] = option;
        }
        Drd_IPList.RefreshShownValue();
        // A choice in the list becomes the current address.
        Drd_IPList.OnValueChanged.AddListener(_ => GetCurrentNode());
        var first = servers[0];
        if (Txt_CurrentNode is not null)
            Txt_CurrentNode.Content = first;
        if (Txt_FirstNode is not null)
            Txt_FirstNode.Content = first;
    }

    /// <summary>The selected option's index while the current-address text is one of the options, else -1.</summary>
    public int GetCurrentIndex()
    {
        if (Drd_IPList is null || Txt_CurrentNode is null || !SceneObject.IsAlive(Txt_CurrentNode))
            return -1;
        return _DicDropDown.ContainsKey(Txt_CurrentNode.Content) ? Drd_IPList.Value : -1;
    }

    /// <summary>The current-address text takes the selected option's text.</summary>
    public void GetCurrentNode()
    {
        if (Drd_IPList is null || Txt_CurrentNode is null || !SceneObject.IsAlive(Txt_CurrentNode))
            return;
        if ((uint)Drd_IPList.Value < (uint)Drd_IPList.Options.Count)
            Txt_CurrentNode.Content = Drd_IPList.Options[Drd_IPList.Value].Text;
    }
}
