Console.Error.WriteLine("marksman: the executable is not assembled yet");
return 1;
