namespace Plinth;
