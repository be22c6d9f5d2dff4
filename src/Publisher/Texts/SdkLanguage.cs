namespace Publisher;

/// <summary>The languages the publisher's texts can be switched to, in the order a language picker lists them.</summary>
public enum SdkLanguage
{
    English,
    Russian,
    German,
    French,
    Spanish,
    Italian,
    Portuguese,
    Japanese,
    ChineseSimplified,
    Korean,
    Hindi,
    Arabic,
}
