namespace Zodiac.Content;

/// <summary>One test question with exactly three answers.</summary>
public sealed class QuestionList
{
    public string question = "";

    public readonly string[] answers = ["", "", ""];
}
