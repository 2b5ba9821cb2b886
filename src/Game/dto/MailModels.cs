using Game.Core;

namespace Game.Dto;

/// <summary>
/// One mail of an account's mail box, as its document holds it: the property names are the field keys, so every
/// writer (the game, the server's admin command, the developer command) writes the same documents.
/// </summary>
public sealed class PlayerMailBox
{
    public string? id { get; set; }
    public EnumBase.MailBoxTypes mailType { get; set; }
    public string? subject { get; set; }
    public string? content { get; set; }
    /// <summary>Unix seconds (UTC) of creation: the box is sorted on it, newest first.</summary>
    public long createdTime { get; set; }
    /// <summary>Unix seconds of expiry, 0 = none; carried, mails are not expired by the game.</summary>
    public long expriedTime { get; set; }
    public EnumBase.ResourceTypes[]? resType { get; set; }
    public string?[]? resId { get; set; }
    public long[]? resNumber { get; set; }
    public bool readed { get; set; }
    public bool claimed { get; set; }
    /// <summary>When set, only an application of exactly this version text may claim the resources.</summary>
    public string? versionRequired { get; set; }

    public bool HasResources => resId is { Length: > 0 };
}

/// <summary>A gift code's document; the code is the document id.</summary>
public sealed class GiftCodeModel
{
    public string? id { get; set; }
    public EnumBase.ResourceTypes[]? resType { get; set; }
    public string?[]? resId { get; set; }
    public long[]? resNumber { get; set; }
    public long limitTimes { get; set; }
    public long claimedTimes { get; set; }
    public bool isActive { get; set; }
    public bool isLimit { get; set; }
}

/// <summary>The account's e-mail list file: written outside the game, shown by the e-mail screen.</summary>
public sealed class EmailModel
{
    public List<EmailDetailModel> AllEmails = new();
}

public sealed class EmailDetailModel
{
    public string? Title;
    public string? Content;
    public long StartTime;
    public long ExpiredTime;
    public ResourceBase[]? Rewards;
    public bool IsClaimed;
}
