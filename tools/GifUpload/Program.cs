using Tallyfoss.Engine;
using Tallyfoss.GifUpload;

// dotnet run --project tools/GifUpload -- --user NAME --file promo.gif [--tags "a b"] [--link URL]
Log.ToStandardError = false;
return UploadCommand.Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable);
