# The follow screen and the home room's activity panel while the service does not answer their lists: each says it
# could not load its list and offers a retry, never "No activity yet." or an empty list.
#! after first-start.story
#! service lists-down
#! window 450x800
timeout 90
wait-scene 05 World
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-still
tap-name MessageToggle
wait-log user/get_social_message_list
wait-text We couldn't load this list.
wait-still
shot activity-down.png
tap-name MessageToggle
wait-still
tap-text Friends
wait-screen Follow View
wait-log follower/get_following_list
wait-text We couldn't load this list.
wait-still
shot follow-down.png
tap-text Try again
wait-log follower/get_following_list
wait-text We couldn't load this list.
wait-still
quit
