namespace Qmx.Shell.Util;

/// <summary>
/// The province-level region codes that open a mainland identity card number. Only whether a
/// code names a region matters to the checks; the names are kept for readability.
/// </summary>
internal static class IdentityRegions
{
    private static readonly string?[] Names = Build();

    /// <summary>Whether the first two digits of an identity number name a region.</summary>
    public static bool IsKnown(int code) => code >= 0 && code < Names.Length && Names[code] is not null;

    private static string?[] Build()
    {
        var names = new string?[92];
        names[11] = "北京"; names[12] = "天津"; names[13] = "河北"; names[14] = "山西"; names[15] = "内蒙古";
        names[21] = "辽宁"; names[22] = "吉林"; names[23] = "黑龙江";
        names[31] = "上海"; names[32] = "江苏"; names[33] = "浙江"; names[34] = "安徽"; names[35] = "福建";
        names[36] = "江西"; names[37] = "山东";
        names[41] = "河南"; names[42] = "湖北"; names[43] = "湖南"; names[44] = "广东"; names[45] = "广西"; names[46] = "海南";
        names[50] = "重庆"; names[51] = "四川"; names[52] = "贵州"; names[53] = "云南"; names[54] = "西藏";
        names[61] = "陕西"; names[62] = "甘肃"; names[63] = "青海"; names[64] = "宁夏"; names[65] = "新疆";
        names[71] = "台湾"; names[81] = "香港"; names[82] = "澳门"; names[91] = "国外";
        return names;
    }
}
