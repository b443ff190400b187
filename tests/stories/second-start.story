# The same device again: the stored token is checked and the app goes straight on to loading.
#! after first-start.story
wait-scene 02 Account
wait-log user/check_token
wait-scene 03 Loading
