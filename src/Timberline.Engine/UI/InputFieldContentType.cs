namespace Timberline.Engine;

public enum InputFieldContentType
{
    Standard = 0,

    /// <summary>Letters, digits and the characters an e-mail address may hold; no spaces.</summary>
    EmailAddress = 1,
}
