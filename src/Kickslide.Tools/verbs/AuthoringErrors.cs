using Engine;
using Kickslide.App;

namespace Kickslide.Verbs;

/// <summary>
/// How the verbs that change the campaign end when a change cannot be made: a request that cannot
/// be carried out is bad input (exit 2); damaged records, files that cannot be switched and a
/// solver line the game does not win are failures (exit 1). Each is one line, and nothing was written.
/// </summary>
public static class AuthoringErrors
{
    public static T Run<T>(Func<T> change)
    {
        try
        {
            return change();
        }
        catch (CampaignInputException e)
        {
            throw new VerbException(e.Message);
        }
        catch (Exception e) when (e is InvalidDataException or FileTransactionException or ReplayDisagreementException)
        {
            throw new VerbException(e.Message, exitCode: 1);
        }
    }
}
